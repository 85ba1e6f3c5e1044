using System.Text;
using Gloamery.Engine;
using Gloamery.Engine.Storage;

namespace Gloamery.Platform.Desktop;

/// <summary>An installation id kept in a small file of the data directory: read back, or made once and written atomically.</summary>
public static class StableIdFile
{
    /// <summary>
    /// The id in <paramref name="path"/>, or a new one saved there; a temporary one when the disk refuses.
    /// With a <paramref name="seed"/> a new id is drawn from it and <paramref name="what"/> (a stepped
    /// run makes the same installation every time); without one it is random.
    /// </summary>
    public static string ReadOrCreate(string path, string what, int? seed = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var replaced = string.Empty;
        try
        {
            if (File.Exists(path))
            {
                var text = replaced = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "N", out _))
                {
                    return text;
                }

                EngineLog.Warning($"The {what} in {path} is malformed; a new one is made.");
            }

            var id = NewId(what, replaced, seed);
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(id));
            return id;
        }
        catch (Exception e) when (FileErrorCodes.IsWriteFailure(e))
        {
            EngineLog.Error($"The {what} could not be kept in {path}: {e.Message}. A temporary id is used this run.");
            return NewId(what, replaced, seed);
        }
    }

    // A seeded id also follows the malformed text it replaces, so a replacement differs from the first.
    private static string NewId(string what, string replaced, int? seed)
    {
        if (seed is not { } s)
        {
            return Guid.NewGuid().ToString("N");
        }

        // FNV-1a: string.GetHashCode differs from process to process.
        var hash = 2166136261u;
        foreach (var c in what + "\n" + replaced)
        {
            hash = (hash ^ c) * 16777619u;
        }

        var bytes = new byte[16];
        new Random(unchecked(s ^ (int)hash)).NextBytes(bytes);
        return new Guid(bytes).ToString("N");
    }
}
