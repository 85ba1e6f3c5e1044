/*
 * Checks CommandLine.Parse from the outside: an argument array goes in, and a result comes back
 * holding either filled options or the exact text of one error. Tests of accepted lines compare
 * the whole LaunchOptions or read a single option; the table of refused lines compares the error
 * word for word, so rewording a message means changing its row here. The tests share no state, and
 * each makes its own call to the parser.
 */
using Gloamery.Desktop.Launch;
using Xunit;

namespace Gloamery.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void No_flags_start_the_loading_scene_and_run_until_closed()
    {
        var result = CommandLine.Parse([]);

        Assert.True(result.IsValid);
        Assert.Equal(new LaunchOptions { Scene = "Loading" }, result.Options);
    }

    /// <summary>
    /// The screenshot path holds a space yet arrives as one array element, so the parser must take
    /// it whole. Comparing the complete record also catches a flag that sets a second option by
    /// mistake.
    /// </summary>
    [Fact]
    public void Every_flag_lands_in_its_option()
    {
        var result = CommandLine.Parse(
            ["--scene", "UiGallery", "--frames", "300", "--screenshot", "/tmp/a b/shot.png", "--data-dir", "/tmp/data", "--outline", "--stepped-clock"]);

        Assert.Equal(
            new LaunchOptions
            {
                Scene = "UiGallery", Frames = 300, ScreenshotPath = "/tmp/a b/shot.png", DataDirectory = "/tmp/data", ShowOutline = true,
                SteppedClock = true,
            },
            result.Options);
    }

    /// <summary>
    /// Each recording flag gets a call of its own because the parser refuses either one beside
    /// another option. The two calls also cover both spellings, a separate value and one after an
    /// equals sign.
    /// </summary>
    [Fact]
    public void The_recording_flags_name_their_files()
    {
        Assert.Equal(new LaunchOptions { StartProfilePath = "/tmp/out/p.jitprofile" }, CommandLine.Parse(["--record-start-profile", "/tmp/out/p.jitprofile"]).Options);
        Assert.Equal(new LaunchOptions { FontAtlasPath = "/tmp/out/f.atlas" }, CommandLine.Parse(["--record-font-atlas=/tmp/out/f.atlas"]).Options);
    }

    /// <summary>
    /// These are the two ends of the accepted range; 0 and 99999999999, just below and far above
    /// it, are among the refused lines.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("2147483647", int.MaxValue)]
    public void Frames_take_any_whole_number_from_one(string value, int frames) =>
        Assert.Equal(frames, CommandLine.Parse(["--frames", value]).Options!.Frames);

    /// <summary>
    /// The first equals sign ends the flag's name and later ones belong to the value: "--scene=A=B"
    /// gives "A=B".
    /// </summary>
    [Theory]
    [InlineData("--scene=Menu", "Menu")]
    [InlineData("--scene=A=B", "A=B")]
    public void A_value_may_follow_an_equals_sign(string arg, string scene) =>
        Assert.Equal(scene, CommandLine.Parse([arg]).Options!.Scene);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised_even_after_other_flags(string flag)
    {
        var result = CommandLine.Parse(["--frames", "5", flag]);

        Assert.True(result.Options!.ShowHelp);
    }

    /// <summary>
    /// The expected error comes first because a params array must be the last parameter. A
    /// following flag is not swallowed as a value, so "--scene --frames 3" lacks a scene, whereas
    /// "-5" after "--frames" is read as its value and refused as a number. A blank value counts as
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unexpected argument 'Loading'", "Loading")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene", "--frames", "3")]
    [InlineData("--scene needs a value", "--scene=")]
    [InlineData("--data-dir needs a value", "--data-dir", " ")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not '-5'", "--frames", "-5")]
    [InlineData("--frames needs a whole number of at least 1, not '2.5'", "--frames", "2.5")]
    [InlineData("--frames needs a whole number of at least 1, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--frames needs a whole number of at least 1, not 'ten'", "--frames=ten")]
    [InlineData("--screenshot writes a PNG: give a path ending in .png, not 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("--frames is given more than once", "--frames", "3", "--frames", "4")]
    [InlineData("--help takes no value", "--help=yes")]
    [InlineData("--outline takes no value", "--outline=1")]
    [InlineData("--stepped-clock takes no value", "--stepped-clock=yes")]
    [InlineData("--stepped-clock is given more than once", "--stepped-clock", "--stepped-clock")]
    [InlineData("--record-start-profile needs a value", "--record-start-profile")]
    [InlineData("--record-start-profile is given alone", "--record-start-profile", "/tmp/p", "--frames", "3")]
    [InlineData("--record-start-profile is given alone", "--data-dir", "/tmp/d", "--record-start-profile=/tmp/p")]
    [InlineData("--record-font-atlas needs a value", "--record-font-atlas")]
    [InlineData("--record-font-atlas is given alone", "--record-font-atlas", "/tmp/f.atlas", "--scene", "Loading")]
    [InlineData("--record-start-profile is given alone", "--record-start-profile", "/tmp/p", "--record-font-atlas", "/tmp/f.atlas")]
    [InlineData("--data-dir cannot hold control characters (a line break or a tab); give a folder path", "--data-dir", "/tmp/data\n")]
    [InlineData("--data-dir cannot hold control characters (a line break or a tab); give a folder path", "--data-dir=/tmp/a\tb")]
    [InlineData("--data-dir takes a folder path, not an address like 'file:///tmp/data'", "--data-dir", "file:///tmp/data")]
    [InlineData("--data-dir takes a folder path, not an address like 'file:data'", "--data-dir=file:data")]
    [InlineData("--data-dir takes a folder path, not an address like 'svn+ssh://host/x'", "--data-dir", "svn+ssh://host/x")]
    [InlineData("--data-dir takes a folder path, not an address like 'C:'", "--data-dir", "C:")]
    [InlineData("--data-dir cannot expand '~root' (another user's home); give the full path", "--data-dir", "~root/data")]
    public void Bad_command_lines_are_refused_with_the_reason(string error, params string[] args)
    {
        var result = CommandLine.Parse(args);

        Assert.False(result.IsValid);
        // A refusal leaves no half-filled options, even when earlier flags were good, as the first
        // "--frames 3" is before its repeat.
        Assert.Null(result.Options);
        Assert.Equal(error, result.Error);
    }

    /// <summary>
    /// A colon alone does not make an address: what precedes it must look like a scheme. Here a
    /// slash, a leading digit, a space or a leading underscore rules that out, while "file" has no
    /// colon at all.
    /// </summary>
    [Theory]
    [InlineData("/tmp/runs/a:b")]
    [InlineData("./file:data")]
    [InlineData("2026:runs")]
    [InlineData("my data:2")]
    [InlineData("file")]
    [InlineData("_x:y")]
    public void Folder_names_that_only_hold_a_colon_are_kept(string value)
    {
        var result = CommandLine.Parse(["--data-dir", value]);

        Assert.Equal(value, result.Options!.DataDirectory);
    }

    [Theory]
    [InlineData("~", "")]
    [InlineData("~/saves", "saves")]
    [InlineData("~/a b/c", "a b/c")]
    public void A_leading_tilde_in_the_data_folder_is_the_home_folder(string value, string below)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        var result = CommandLine.Parse(["--data-dir", value]);

        // A lone "~" must give the home folder without a trailing slash; "~/saves" gives home, a
        // slash and "saves".
        Assert.Equal(below.Length == 0 ? home : home + "/" + below, result.Options!.DataDirectory);
    }

    [Fact]
    public void Usage_names_every_flag()
    {
        // The list is kept by hand, so a new flag is checked only once it is added here.
        foreach (var flag in new[] { "--scene", "--frames", "--screenshot", "--data-dir", "--outline", "--stepped-clock", "--record-start-profile", "--record-font-atlas", "--help" })
        {
            Assert.Contains(flag, CommandLine.Usage, StringComparison.Ordinal);
        }
    }
}
