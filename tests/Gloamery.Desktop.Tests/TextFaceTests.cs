using System.Diagnostics;
using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>
/// Where the window's letters come from: the face shipped beside the program, the system's only
/// when that file is missing; and the system lookup asked of the fontconfig library in the process
/// answers what its command-line tool answers.
/// </summary>
public sealed class TextFaceTests
{
    [Fact]
    public void The_shipped_face_is_beside_the_program_and_is_used()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, DefaultFontFile.ShippedRelativePath);
        Assert.True(File.Exists(shipped), $"{shipped} is not copied beside the program");
        var askedSystem = false;
        Assert.Equal(shipped, DefaultFontFile.Find(AppContext.BaseDirectory, () =>
        {
            askedSystem = true;
            return null;
        }));
        Assert.False(askedSystem);
    }

    [Fact]
    public void Without_the_shipped_face_the_system_face_is_used()
    {
        var empty = Directory.CreateTempSubdirectory("gloamery-noface-");
        try
        {
            Assert.Equal("/fonts/sans.ttf", DefaultFontFile.Find(empty.FullName, () => "/fonts/sans.ttf"));
            Assert.Null(DefaultFontFile.Find(empty.FullName, () => null));
        }
        finally
        {
            empty.Delete(true);
        }
    }

    [Fact]
    public void The_library_answers_what_fc_match_answers()
    {
        string expected;
        try
        {
            using var tool = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans"]) { RedirectStandardOutput = true });
            expected = tool!.StandardOutput.ReadToEnd().Trim();
            tool.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return; // no fontconfig on this machine
        }

        Assert.True(System.Runtime.InteropServices.NativeLibrary.TryLoad("libfontconfig.so.1", out var library));
        Assert.Equal(expected, SystemFontLocator.FontconfigLibrary.Match(library, "sans"));
        Assert.Equal(SystemFontLocator.Usable(expected), SystemFontLocator.FindSans());
    }
}
