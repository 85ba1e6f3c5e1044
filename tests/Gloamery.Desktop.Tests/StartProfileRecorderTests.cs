using System.Diagnostics;
using Gloamery.Desktop.Launch;
using Gloamery.Engine.Content;
using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>
/// The build's recording of the first start's compile profile, run as the build runs it: the program
/// in a process of its own (the runtime takes one profile folder per process).
/// </summary>
public sealed class StartProfileRecorderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gloamery-recorder-" + Guid.NewGuid().ToString("N")[..12]);

    [Fact]
    public void The_recording_plays_the_start_through_PLAY_into_the_first_level_and_leaves_the_profile_and_the_start_screens_images()
    {
        var file = Path.Combine(_root, "out", StartUpCompileProfile.FileName);

        var (code, stdout, stderr) = Record(file, content: null);

        Assert.True(code == 0, stderr);
        // PLAY on a fresh save opens episode 1's first level, which offers a skin as it starts.
        Assert.Contains("Skin offer: ", stdout, StringComparison.Ordinal);
        Assert.True(new FileInfo(file).Length > 0);
        Assert.Equal(
            [SceneImageRecord.FileName, StartUpCompileProfile.FileName],
            Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // The start screen's images as the game's window loads them: the backdrop, drawn over the
        // whole window, whole; the episode cards, shown smaller than they are made, without their finest level.
        var images = SceneImageRecord.Read(Path.Combine(Path.GetDirectoryName(file)!, SceneImageRecord.FileName)).For("GameScene");
        Assert.NotNull(images);
        Assert.Equal("Sprites/Screens/BackdropE1", images[0].Path);
        Assert.True(images[0].Whole);
        Assert.Contains(images, i => i.Path == "Sprites/Screens/CardE1" && !i.Whole);
    }

    [Fact]
    public void A_start_that_never_reaches_the_start_screen_writes_nothing_and_says_why()
    {
        // A loading screen with nothing on it never hands over.
        var scenes = Path.Combine(_root, "content", "Scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "Loading.json"), """{ "nodes": [] }""");
        var file = Path.Combine(_root, "out", StartUpCompileProfile.FileName);

        var (code, _, stderr) = Record(file, content: Path.Combine(_root, "content"));

        Assert.Equal(Program.StartError, code);
        Assert.StartsWith("Gloamery: no start-up compile profile recorded: ", stderr.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n')[^1], StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Stdout, string Stderr) Record(string file, string? content)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gloamery.Desktop.dll"));
        start.ArgumentList.Add("--record-start-profile");
        start.ArgumentList.Add(file);
        if (content is null)
        {
            start.Environment.Remove(ContentRootLocator.ContentVariable);
        }
        else
        {
            start.Environment[ContentRootLocator.ContentVariable] = content;
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the recording did not end within two minutes");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
