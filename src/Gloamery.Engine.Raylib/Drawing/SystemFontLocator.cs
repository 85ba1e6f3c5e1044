using System.Diagnostics;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Finds a sans-serif TrueType file through fontconfig (<c>fc-match</c>), when it is installed. The
/// answer is asked for once per process (<see cref="FontCache.BeginRasterising"/> asks on a worker
/// thread ahead of need, so the window does not wait for the lookup).
/// </summary>
public static class SystemFontLocator
{
    private static readonly string[] LoadableExtensions = [".ttf", ".otf"];
    private static readonly Lazy<string?> Sans = new(AskFontconfig, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The font file's full path, or null when fontconfig is missing or answers nothing loadable.</summary>
    public static string? FindSans() => Sans.Value;

    private static string? AskFontconfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans");
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            return Usable(output.Trim());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    internal static string? Usable(string path)
    {
        if (path.Length == 0 || !File.Exists(path))
        {
            return null;
        }

        var extension = Path.GetExtension(path);
        return LoadableExtensions.Any(e => string.Equals(e, extension, StringComparison.OrdinalIgnoreCase)) ? path : null;
    }
}
