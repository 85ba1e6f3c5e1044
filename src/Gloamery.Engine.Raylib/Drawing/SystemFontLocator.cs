using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Finds a sans-serif TrueType file through fontconfig, when it is installed. The answer is asked
/// for once per process (<see cref="FontCache.BeginRasterising"/> asks on a worker thread ahead of
/// need, so the window does not wait for the lookup). The library is asked in this process, with a
/// configuration of its own that is freed once it has answered; only where the library cannot be
/// loaded is its command-line tool (<c>fc-match</c>) run, which costs a child process and the
/// process, pipe and socket code that reads it.
/// </summary>
public static class SystemFontLocator
{
    private static readonly string[] LoadableExtensions = [".ttf", ".otf"];
    private static readonly string[] LibraryNames = ["libfontconfig.so.1", "libfontconfig.1.dylib", "libfontconfig.so", "fontconfig"];
    private static readonly Lazy<string?> Sans = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The font file's full path, or null when fontconfig is missing or answers nothing loadable.</summary>
    public static string? FindSans() => Sans.Value;

    private static string? Find()
    {
        foreach (var name in LibraryNames)
        {
            // The library stays loaded: unloading one that keeps process-wide state is not safe.
            if (NativeLibrary.TryLoad(name, out var library) && FontconfigLibrary.Match(library, "sans") is { } answer)
            {
                return Usable(answer);
            }
        }

        return AskFcMatch();
    }

    private static string? AskFcMatch()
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

    /// <summary>
    /// The few calls <c>fc-match -f %{file} NAME</c> makes: the name parsed into a pattern, the
    /// configuration's and the default substitutions applied, the best match's file read.
    /// </summary>
    internal static unsafe class FontconfigLibrary
    {
        private const int MatchPattern = 0;
        private const int ResultMatch = 0;

        /// <summary>The matched file, or null when the library lacks a call or matches nothing.</summary>
        public static string? Match(nint library, string name)
        {
            if (!TryGet(library, "FcInitLoadConfigAndFonts", out var initLoad)
                || !TryGet(library, "FcConfigDestroy", out var configDestroy)
                || !TryGet(library, "FcNameParse", out var nameParse)
                || !TryGet(library, "FcConfigSubstitute", out var configSubstitute)
                || !TryGet(library, "FcDefaultSubstitute", out var defaultSubstitute)
                || !TryGet(library, "FcFontMatch", out var fontMatch)
                || !TryGet(library, "FcPatternGetString", out var patternGetString)
                || !TryGet(library, "FcPatternDestroy", out var patternDestroy))
            {
                return null;
            }

            var config = ((delegate* unmanaged<nint>)initLoad)();
            if (config == 0)
            {
                return null;
            }

            try
            {
                var nameBytes = NullTerminated(name);
                nint pattern;
                fixed (byte* text = nameBytes)
                {
                    pattern = ((delegate* unmanaged<byte*, nint>)nameParse)(text);
                }

                if (pattern == 0)
                {
                    return null;
                }

                try
                {
                    _ = ((delegate* unmanaged<nint, nint, int, int>)configSubstitute)(config, pattern, MatchPattern);
                    ((delegate* unmanaged<nint, void>)defaultSubstitute)(pattern);
                    int result;
                    var match = ((delegate* unmanaged<nint, nint, int*, nint>)fontMatch)(config, pattern, &result);
                    if (match == 0)
                    {
                        return null;
                    }

                    try
                    {
                        byte* file = null;
                        fixed (byte* key = "file"u8)
                        {
                            if (((delegate* unmanaged<nint, byte*, int, byte**, int>)patternGetString)(match, key, 0, &file) != ResultMatch || file == null)
                            {
                                return null;
                            }
                        }

                        return Marshal.PtrToStringUTF8((nint)file);
                    }
                    finally
                    {
                        ((delegate* unmanaged<nint, void>)patternDestroy)(match);
                    }
                }
                finally
                {
                    ((delegate* unmanaged<nint, void>)patternDestroy)(pattern);
                }
            }
            finally
            {
                ((delegate* unmanaged<nint, void>)configDestroy)(config);
            }
        }

        private static bool TryGet(nint library, string export, out nint address) =>
            NativeLibrary.TryGetExport(library, export, out address) && address != 0;

        private static byte[] NullTerminated(string text)
        {
            var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
            System.Text.Encoding.UTF8.GetBytes(text, bytes);
            return bytes;
        }
    }
}
