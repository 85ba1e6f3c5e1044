using System.IO.Compression;
using System.Text.Json;

namespace Gloamery.Engine.Content;

/// <summary>
/// One running <see cref="AssetBundle.LoadFromFileAsync"/>: the archive is read on a worker and the
/// bundle is registered on the main thread, in the main-thread phase of a later frame.
/// </summary>
public sealed class AssetBundleLoad
{
    /// <summary>Archives larger than this when unpacked are refused (a damaged or hostile file must not exhaust memory).</summary>
    public const long MaxUnpackedBytes = 512L * 1024 * 1024;

    private readonly string path;
    private readonly AssetBundleRegistry registry;
    private float progress;
    private bool abandoned;

    internal AssetBundleLoad(string path, AssetBundleRegistry registry)
    {
        this.path = path;
        this.registry = registry;
    }

    /// <summary>How much of the archive is read, 0 to 1 (any thread).</summary>
    public float Progress => Volatile.Read(ref progress);

    /// <summary>True once the load has ended, with or without a bundle. Main thread.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The bundle, once done; null when the file was no bundle or its name was taken.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    /// <summary>Why there is no bundle, once done; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Gives the load up: a bundle it already made is unloaded (keeping the assets taken from it);
    /// one still being read is never registered.
    /// </summary>
    public void Abandon()
    {
        abandoned = true;
        AssetBundle?.Unload(false);
        AssetBundle = null;
    }

    internal void Start(MainThreadQueue mainThread, bool onWorker)
    {
        void ReadIt()
        {
            var (name, entries, error) = Read();
            mainThread.Post(() => Complete(name, entries, error));
        }

        if (onWorker)
        {
            _ = Task.Run(ReadIt);
        }
        else
        {
            ReadIt();
        }
    }

    private void Complete(string? name, Dictionary<string, (string, byte[])>? entries, string? error)
    {
        if (!abandoned && error is null)
        {
            var bundle = new AssetBundle(name!, path, entries!, registry);
            if (registry.TryAdd(bundle))
            {
                AssetBundle = bundle;
            }
            else
            {
                error = $"an asset bundle named \"{name}\" is already loaded";
            }
        }

        if (error is not null && !abandoned)
        {
            EngineLog.Error($"The asset bundle {path} cannot be loaded: {error}.");
        }

        Error = abandoned ? "the load was abandoned" : error;
        Volatile.Write(ref progress, 1f);
        IsDone = true;
    }

    private (string? Name, Dictionary<string, (string, byte[])>? Entries, string? Error) Read()
    {
        try
        {
            using var archive = ZipFile.OpenRead(path);
            var manifest = archive.GetEntry(AssetBundle.ManifestEntryName);
            if (manifest is null)
            {
                return (null, null, $"the archive holds no \"{AssetBundle.ManifestEntryName}\" naming the bundle");
            }

            var name = ReadName(ReadEntry(manifest, MaxUnpackedBytes));
            if (string.IsNullOrWhiteSpace(name))
            {
                return (null, null, $"\"{AssetBundle.ManifestEntryName}\" gives no \"name\"");
            }

            var files = archive.Entries.Where(e => e.Name.Length > 0 && e != manifest).ToList();
            var entries = new Dictionary<string, (string, byte[])>(StringComparer.Ordinal);
            long budget = MaxUnpackedBytes;
            for (var i = 0; i < files.Count; i++)
            {
                var entry = files[i];
                var data = ReadEntry(entry, budget);
                budget -= data.Length;
                var entryPath = entry.FullName.Replace('\\', '/');
                var extension = Path.GetExtension(entryPath).ToLowerInvariant();
                var assetName = extension.Length > 0 ? entryPath[..^extension.Length] : entryPath;
                if (!entries.TryAdd(assetName, (extension, data)))
                {
                    EngineLog.Warning($"The asset bundle {path} holds \"{assetName}\" twice; the first one is kept.");
                }

                Volatile.Write(ref progress, 0.9f * (i + 1) / files.Count);
            }

            return (name, entries, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException or NotSupportedException)
        {
            return (null, null, e.Message);
        }
    }

    private static string? ReadName(byte[] manifest)
    {
        using var document = JsonDocument.Parse(manifest);
        return document.RootElement.ValueKind == JsonValueKind.Object
            && document.RootElement.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
            ? name.GetString()
            : null;
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry, long budget)
    {
        if (entry.Length > budget)
        {
            throw new InvalidDataException($"\"{entry.FullName}\" unpacks to more than the {MaxUnpackedBytes} bytes a bundle may hold");
        }

        using var stream = entry.Open();
        using var copy = new MemoryStream((int)Math.Min(entry.Length, 1 << 20));
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            if (copy.Length + read > budget)
            {
                throw new InvalidDataException($"\"{entry.FullName}\" unpacks to more than the {MaxUnpackedBytes} bytes a bundle may hold");
            }

            copy.Write(buffer, 0, read);
        }

        return copy.ToArray();
    }
}
