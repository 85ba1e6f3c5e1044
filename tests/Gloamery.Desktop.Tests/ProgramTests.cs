using Gloamery.Engine.Content;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>The program's exit codes and messages for the cases that end before a window opens.</summary>
public sealed class ProgramTests : IDisposable
{
    private static readonly string[] Scrubbed = ["DISPLAY", "WAYLAND_DISPLAY", ContentRootLocator.ContentVariable];

    private readonly Dictionary<string, string?> _savedEnvironment = Scrubbed.ToDictionary(n => n, Environment.GetEnvironmentVariable);
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gloamery-desktop-" + Guid.NewGuid().ToString("N")[..12]);

    public ProgramTests()
    {
        var scenes = Path.Combine(_root, "content", "Scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "Loading.json"), """{ "nodes": [] }""");
        Environment.SetEnvironmentVariable(ContentRootLocator.ContentVariable, Path.Combine(_root, "content"));
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var (code, stdout, stderr) = RunMain("--help");

        Assert.Equal(0, code);
        Assert.StartsWith("Usage: Gloamery.Desktop", stdout, StringComparison.Ordinal);
        Assert.Equal(string.Empty, stderr);
    }

    [Fact]
    public void A_refused_command_line_names_the_reason_then_the_usage_on_stderr()
    {
        var (code, stdout, stderr) = RunMain("--fullscreen");

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, stdout);
        Assert.StartsWith("Gloamery: unknown option '--fullscreen'\nUsage: Gloamery.Desktop", stderr.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("wayland-0")]
    public void Without_an_X_display_the_program_says_so_in_one_line_and_exits_with_2(string? wayland)
    {
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);

        var (code, stdout, stderr) = RunMain("--frames", "3", "--data-dir", Path.Combine(_root, "data"));

        Assert.Equal(2, code);
        Assert.Contains("Gloamery: data folder " + Path.Combine(_root, "data"), stdout, StringComparison.Ordinal);
        var line = Assert.Single(stderr.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
        Assert.Matches("^Gloamery: No (X )?display: DISPLAY is not set", line);
    }

    [Fact]
    public void An_unknown_start_scene_fails_before_any_window_opens()
    {
        var (code, _, stderr) = RunMain("--scene", "Attic", "--data-dir", Path.Combine(_root, "data"));

        Assert.Equal(1, code);
        Assert.Contains("there is no scene named 'Attic'", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_mini_games_of_the_gallery()
    {
        var games = Path.Combine(_root, "content", "Levels", "MiniGames");
        Directory.CreateDirectory(games);
        File.WriteAllText(Path.Combine(games, "FightGame.json"), """{ "nodes": [] }""");
        File.WriteAllText(Path.Combine(games, "DoorCrashGame.json"), """{ "nodes": [] }""");
        File.WriteAllText(Path.Combine(games, "README.md"), "not a level");

        var (code, stdout, _) = RunMain("--help");

        Assert.Equal(0, code);
        Assert.Contains("--scene MiniGame:G", stdout, StringComparison.Ordinal);
        Assert.Contains("Mini-games: DoorCrashGame, FightGame" + Environment.NewLine, stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_mini_game_fails_before_any_window_opens_and_names_the_games()
    {
        var games = Path.Combine(_root, "content", "Levels", "MiniGames");
        Directory.CreateDirectory(games);
        File.WriteAllText(Path.Combine(games, "DoorCrashGame.json"), """{ "nodes": [] }""");

        var (code, _, stderr) = RunMain("--scene", "MiniGame:Darts", "--data-dir", Path.Combine(_root, "data"));

        Assert.Equal(1, code);
        Assert.Contains("there is no mini-game named 'Darts'; the gallery has: DoorCrashGame.", stderr, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        foreach (var (name, value) in _savedEnvironment)
        {
            Environment.SetEnvironmentVariable(name, value);
        }

        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Stdout, string Stderr) RunMain(params string[] args)
    {
        var (oldOut, oldError) = (Console.Out, Console.Error);
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            var code = Program.Main(args);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }
}
