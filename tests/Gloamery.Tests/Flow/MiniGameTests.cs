using Gloamery.Engine;
using Xunit;

namespace Gloamery.Tests.Flow;

public sealed class MiniGameTests : IDisposable
{
    private readonly LevelFixture _f = new();
    private readonly SceneNode _level;
    private readonly LevelControllerBase _controller;

    public MiniGameTests()
    {
        _f.AddEpisodes(3);
        _f.BuildManagers();
        _level = new SceneNode("Level");
        using (_f.Host.Runtime.DeferWake())
        {
            _controller = _level.AddComponent<LevelControllerBase>();
            _controller.levelId = 1;
        }

        LevelManager.Instance!.currentEpisode!.CurrentStage = 2;
        _controller.IsPlayedBefore = true;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Fail_sends_level_fail_before_stage_fail_and_clears_the_started_mark_before_the_continuation()
    {
        var game = new SceneNode("Game", _level).AddComponent<MiniGameBase>();
        bool? playedBeforeInContinuation = null;
        game.Play(() => { }, () => playedBeforeInContinuation = _controller.IsPlayedBefore);

        game.Fail();

        Assert.Equal(["level_fail:E01_L01_S02", "stage_fail:E01_L01_S02"], _f.Analytics);
        Assert.False(playedBeforeInContinuation);

        // A second failure of the same stage after a rewind is not reported again.
        _f.World.ClearEvents();
        game.Play(() => { }, () => { });
        game.Fail();
        Assert.Empty(_f.Analytics);
    }

    [Fact]
    public void Only_the_first_report_of_a_play_runs_a_continuation()
    {
        var game = new SceneNode("Game", _level).AddComponent<MiniGameBase>();
        var outcomes = new List<string>();
        game.Play(() => outcomes.Add("won"), () => outcomes.Add("lost"));
        game.Complete();
        game.Complete();
        game.Fail();
        Assert.Equal(["won"], outcomes);

        game.Play(() => outcomes.Add("won"), () => outcomes.Add("lost"));
        game.Fail();
        Assert.Equal(["won", "lost"], outcomes);
    }

    [Fact]
    public void Complete_without_a_continuation_still_reports()
    {
        var game = new SceneNode("Game", _level).AddComponent<MiniGameBase>();
        game.Complete();
        Assert.Equal(["stage_complete:E01_L01_S02"], _f.Analytics);
    }

    [Fact]
    public void The_placeholder_fails_after_one_game_second_and_not_while_time_stands_still()
    {
        var game = new SceneNode("Game", _level).AddComponent<FakeMiniGame>();
        var failed = false;
        game.Play(() => { }, () => failed = true);

        GamePause.Take("Test", stopAudio: false);
        _f.Host.StepSeconds(5);
        Assert.False(failed);

        GamePause.Release("Test");
        _f.Host.StepSeconds(0.95);
        Assert.False(failed);
        _f.Host.StepSeconds(0.1);
        Assert.True(failed);
    }
}
