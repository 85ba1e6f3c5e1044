using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gloamery.Engine.Rendering;

namespace Gloamery.Engine.Content;

/// <summary>
/// A set of named assets read from one archive file: a zip holding the entry
/// <see cref="ManifestEntryName"/> (<c>{"name": "..."}</c>, the bundle's name) and any number of
/// files, each an asset named by its path inside the archive without extension ("Sprites/ghost").
/// Assets are typed by their extension when asked for: PNG and JPEG files as textures, JSON files as
/// JSON, text files as strings, and every file as bytes. One bundle of a name can be loaded at a time.
/// Main thread.
/// </summary>
public sealed class AssetBundle
{
    /// <summary>The archive entry that names the bundle.</summary>
    public const string ManifestEntryName = "bundle.json";

    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    private readonly Dictionary<string, (string Extension, byte[] Data)> entries;
    private readonly Dictionary<(string, Type), object> made = [];
    private readonly AssetBundleRegistry registry;

    internal AssetBundle(string name, string sourcePath, Dictionary<string, (string Extension, byte[] Data)> entries, AssetBundleRegistry registry)
    {
        Name = name;
        SourcePath = sourcePath;
        this.entries = entries;
        this.registry = registry;
    }

    /// <summary>The name from the archive's manifest.</summary>
    public string Name { get; }

    /// <summary>The archive the bundle was read from (absolute).</summary>
    public string SourcePath { get; }

    /// <summary>False once <see cref="Unload"/> ran.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>The bundles loaded in the current runtime, in load order.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => EngineRuntime.Current.GetModule<AssetBundleRegistry>().Loaded;

    /// <summary>
    /// Starts reading an archive on a worker (on a stepped host: now, so it finishes on a fixed frame).
    /// The load finishes in a later frame; its bundle is missing when the file is not a readable
    /// bundle or a bundle of that name is already loaded.
    /// </summary>
    public static AssetBundleLoad LoadFromFileAsync(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var runtime = EngineRuntime.Current;
        var load = new AssetBundleLoad(Path.GetFullPath(path), runtime.GetModule<AssetBundleRegistry>());
        load.Start(runtime.MainThread, onWorker: !runtime.IsClockStepped);
        return load;
    }

    /// <summary>The asset names, sorted.</summary>
    public IReadOnlyList<string> GetAllAssetNames() => entries.Keys.Order(StringComparer.Ordinal).ToList();

    public bool Contains(string name) => entries.ContainsKey(name);

    /// <summary>
    /// The asset as a <typeparamref name="T"/>: <see cref="TextureRef"/> (PNG, JPEG), <see cref="JsonNode"/>
    /// (.json), <see cref="string"/> (UTF-8 text files), <see cref="byte"/>[] (any). Null when missing,
    /// of another kind, unreadable (logged), or the bundle is unloaded. Textures and JSON are made once.
    /// </summary>
    public T? LoadAsset<T>(string name)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsLoaded || !entries.TryGetValue(name, out var entry))
        {
            return null;
        }

        if (made.TryGetValue((name, typeof(T)), out var existing))
        {
            return (T)existing;
        }

        object? asset = typeof(T) switch
        {
            var t when t == typeof(byte[]) => entry.Data,
            var t when t == typeof(string) && ResourceCatalog.TextExtensions.Contains(entry.Extension) => Encoding.UTF8.GetString(entry.Data),
            var t when t == typeof(JsonNode) && entry.Extension == ".json" => ParseJson(name, entry.Data),
            var t when t == typeof(TextureRef) && ImageExtensions.Contains(entry.Extension) => DecodeTexture(name, entry.Data),
            _ => null,
        };
        if (asset is TextureRef or JsonNode)
        {
            made[(name, typeof(T))] = asset;
        }

        return asset as T;
    }

    /// <summary>
    /// Forgets the bundle, so another of its name can load. Assets already taken from it stay
    /// usable; with <paramref name="unloadAllLoadedObjects"/> the bundle also stops handing out the
    /// ones it made.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded)
        {
            return;
        }

        IsLoaded = false;
        registry.Remove(this);
        entries.Clear();
        if (unloadAllLoadedObjects)
        {
            made.Clear();
        }
    }

    public override string ToString() => $"AssetBundle '{Name}' ({entries.Count} assets)";

    private TextureRef? DecodeTexture(string name, byte[] data)
    {
        var texture = TextureRef.CreateDynamic(2, 2, Name + "/" + name);
        if (texture.LoadImage(data))
        {
            return texture;
        }

        EngineLog.Error($"The asset \"{name}\" of the bundle \"{Name}\" is not a readable PNG or JPEG image.");
        return null;
    }

    private JsonNode? ParseJson(string name, byte[] data)
    {
        try
        {
            return JsonNode.Parse(data);
        }
        catch (JsonException e)
        {
            EngineLog.Error($"The asset \"{name}\" of the bundle \"{Name}\" is not valid JSON: {e.Message}");
            return null;
        }
    }
}
