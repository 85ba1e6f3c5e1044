using Gloamery.Engine;

namespace Gloamery.Platform.Desktop;

/// <summary>An installation id kept in a small file of the data directory: read back, or made once and written atomically.</summary>
public static class StableIdFile
{
    /// <summary>The id in <paramref name="path"/>, or a new one saved there; a temporary one when the disk refuses.</summary>
    public static string ReadOrCreate(string path, string what)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "N", out _))
                {
                    return text;
                }

                EngineLog.Warning($"The {what} in {path} is malformed; a new one is made.");
            }

            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The {what} could not be kept in {path}: {e.Message}. A temporary id is used this run.");
            return Guid.NewGuid().ToString("N");
        }
    }
}
