/*
 * Builds whole game worlds and checks how they start: twice in a row, over a damaged saves file,
 * with a broken framework configuration, and with a first scene that draws before the services are
 * up. Each test creates its GameTestWorld, steps it until the awaited state is reached, and then
 * reads the static managers, the log and the collected errors. Because the managers sit in
 * statics, a world has to be disposed before the next one is built.
 */
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.TestKit;
using Tarnwey;
using Xunit;

namespace Gloamery.Tests.World;

/// <summary>The one composition of the world: built twice in a row, each world has the whole game.</summary>
public sealed class GameWorldTests
{
    /// <summary>
    /// Each entry holds a function, not the manager itself, so the static is read anew in each
    /// world; a stored instance would stay the one from when the array was built.
    /// </summary>
    private static readonly (string Name, Func<Component?> Instance)[] Managers =
    [
        ("GameManager", () => GameManager.Instance),
        ("GameStateController", () => GameStateController.Instance),
        ("GamePlayManager", () => GamePlayManager.Instance),
        ("UIManager", () => UIManager.Instance),
        ("LevelManager", () => LevelManager.Instance),
        ("CameraController", () => CameraController.Instance),
        ("TextManager", () => TextManager.Instance),
        ("SoundManager", () => SoundManager.Instance),
        ("SoundSourcePooling", () => SoundSourcePooling.instance),
        ("HapticManager", () => HapticManager.Instance),
        ("TouchManager", () => TouchManager.Instance),
    ];

    [Fact]
    public void The_gameplay_scene_loaded_in_two_worlds_in_a_row_finds_every_manager_and_the_started_framework()
    {
        for (var round = 1; round <= 2; round++)
        {
            // Declared inside the loop, so the first world is disposed before the second is built.
            using var world = new GameTestWorld();
            world.LoadGameScene();
            world.StepUntil(() => Core.IsInitialized, 5);

            foreach (var (name, instance) in Managers)
            {
                var manager = instance();
                Assert.True(manager is { IsDestroyed: false }, $"world {round}: {name} is missing");
                // A static left over from round 1 could still be non-null in round 2; comparing
                // runtimes tells it from the new world's manager.
                Assert.True(ReferenceEquals(world.Runtime, manager!.Node.Runtime), $"world {round}: {name} belongs to an earlier world");
                Assert.True(manager.Node.ActiveInHierarchy, $"world {round}: the object of {name} was removed");
            }

            Assert.NotNull(world.Find("Audio"));
            Assert.Empty(world.Errors);
        }
    }

    /// <summary>
    /// The first case has the format as a string instead of a number, the second a key that is a
    /// lone surrogate. Both hold a Currency of 500, so the 0 read below shows that nothing was
    /// taken from the file.
    /// </summary>
    [Theory]
    [InlineData("""{"format": "1", "ints": {"Currency": 500, "PlayerLevel": 2}, "floats": {}, "strings": {}}""")]
    [InlineData("""{"format": 1, "ints": {"Currency": 500}, "floats": {}, "strings": {"\udc00": "E1"}}""")]
    public void A_damaged_saves_file_costs_only_itself_the_world_starts_whole_from_defaults(string damaged)
    {
        using var data = new ScratchFolder("gloamery-damaged-saves");
        var file = data.Write("saved-settings.json", damaged);

        using var world = new GameTestWorld(data.Root);
        world.LoadGameScene();
        world.StepUntil(() => Core.IsInitialized, 5);

        var error = Assert.Single(world.Errors);
        Assert.Contains(file, error, StringComparison.Ordinal);
        // The damaged text must survive unchanged in a copy beside the saves file, so the player's
        // data is not lost.
        var copy = Assert.Single(Directory.GetFiles(data.Root, "saved-settings.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.Equal(0, DataManager.Currency);
        Assert.True(GameManager.Instance is { IsDestroyed: false });
    }

    [Fact]
    public void A_truncated_framework_configuration_stops_the_start_with_one_line_naming_the_file_and_position()
    {
        using var content = new ScratchFolder("gloamery-config");
        // The text breaks off inside a literal: its f is at offset 34 and the text ends at 37, so
        // the pattern below accepts any position from 30 to 39.
        var file = content.Write("Core/config.json", """{"diagnostics":{"throwExceptions":fal""");

        var error = Assert.Throws<WorldStartException>(() => new GameTestWorld(engineOptions: new EngineOptions { ContentRoot = content.Root }));

        Assert.Contains(file, error.Message, StringComparison.Ordinal);
        Assert.Matches("JSON error at '3[0-9]'", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void The_first_scene_draws_before_the_services_start_and_its_game_objects_wake_once_they_are_up()
    {
        var drawnTexts = 0;
        // Starts as true so that the check below fails if the callback never runs; drawnTexts
        // starts at 0 for the same reason.
        var startedAtDraw = true;
        Component? adManagerAtDraw = null;
        using var world = new GameTestWorld(privacyAccepted: false, firstScene: "Loading", firstSceneBuilt: scene =>
        {
            // The callback runs while the world is still being constructed, so the variable world
            // cannot be used yet and the runtime is reached through the scene's root.
            var ui = scene.Roots[0].Runtime.GetModule<UiSystem>();
            ui.UpdateLayout();
            drawnTexts = ui.BuildDrawList().Commands.Count;
            startedAtDraw = Core.IsInitialized || Core.IsInitializing;
            adManagerAtDraw = AdManager.Instance;
        });

        Assert.True(drawnTexts > 0, "the loading screen drew nothing before the services started");
        Assert.False(startedAtDraw);
        Assert.Null(adManagerAtDraw);
        Assert.True(AdManager.Instance is { IsDestroyed: false });
        // Either state will do, as the start may still be in progress when the constructor
        // returns.
        Assert.True(Core.IsInitialized || Core.IsInitializing);

        world.StepUntil(() => world.Runtime.ActiveScene.Name == "GameScene", 30);
        Assert.Contains(world.Log.Lines, l => l.Message.StartsWith("Loading: 'GameScene' comes in", StringComparison.Ordinal));
        Assert.Contains(world.Log.Lines, l => l.Message.Contains("Privacy pop-up", StringComparison.Ordinal));
        Assert.Empty(world.Errors);
    }
}
