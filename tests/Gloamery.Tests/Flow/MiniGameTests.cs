/*
 * Checks what a mini-game does when it ends: which analytics events go out, which continuation
 * runs, what happens to instructions on screen and to playing timelines. The constructor builds
 * the managers and one level controller, and each test hangs its own game under that level. A game
 * is started either directly with Play and two callbacks, or through a MiniGameSequence whose step
 * calls BeginGame, and is then ended with Complete or Fail. Frames pass only when a test steps the
 * fixture's host, so timing is exact.
 */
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
        // The id is assigned inside the deferred scope so that it is in place by the time the
        // component wakes, when the scope closes.
        using (_f.Host.Runtime.DeferWake())
        {
            _controller = _level.AddComponent<LevelControllerBase>();
            _controller.levelId = 1;
        }

        // Stage 2 is where the S02 in the expected event names comes from.
        LevelManager.Instance!.currentEpisode!.CurrentStage = 2;
        // Starts out true so that the failure test can see it turn false.
        _controller.IsPlayedBefore = true;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Fail_sends_level_fail_before_stage_fail_and_clears_the_started_mark_before_the_continuation()
    {
        var game = new SceneNode("Game", _level).AddComponent<MiniGameBase>();
        // Starts as null because Assert.False also rejects null: a continuation that never ran
        // fails the test just like one that ran too early.
        bool? playedBeforeInContinuation = null;
        game.Play(() => { }, () => playedBeforeInContinuation = _controller.IsPlayedBefore);

        game.Fail();

        // The lists are compared in order, so swapping the two events fails here.
        Assert.Equal(["level_fail:E01_L01_S02", "stage_fail:E01_L01_S02"], _f.Analytics);
        Assert.False(playedBeforeInContinuation);

        // A second failure of the same stage after a rewind is not reported again.
        _f.World.ClearEvents();
        // A new Play lets the game report again, so the empty list below comes from the stage
        // having been reported already and not from the once-per-play rule.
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
        // The opposite outcome is shut out too: once a play has been won, a late Fail adds
        // nothing.
        game.Fail();
        Assert.Equal(["won"], outcomes);

        // Play opens the game for one more report, so the list grows by exactly one entry.
        game.Play(() => outcomes.Add("won"), () => outcomes.Add("lost"));
        game.Fail();
        Assert.Equal(["won", "lost"], outcomes);
    }

    [Fact]
    public void The_story_branch_reached_twice_in_one_play_runs_the_failure_stage_once()
    {
        var game = new SceneNode("Game", _level).AddComponent<MiniGameBase>();
        var outcomes = new List<string>();
        game.Play(() => outcomes.Add("success stage"), () => outcomes.Add("failure stage"));

        // A game that sends the level down its failure branch through a success, reached twice.
        game.OnSuccess = game.OnFail;
        game.Complete();
        // Putting a callback back by hand does not count as a new play, so the second Complete
        // leaves the list at one entry.
        game.OnSuccess = game.OnFail;
        game.Complete();

        Assert.Equal(["failure stage"], outcomes);
    }

    [Fact]
    public void A_game_that_stores_its_continuations_itself_reports_again_in_its_next_play()
    {
        var game = new SceneNode("Game", _level).AddComponent<SelfStoringGame>();
        var stage = new SceneNode("Stage", _level).AddComponent<MiniGameSequence>();
        var after = new SceneNode("After", _level).AddComponent<MainSequence>();
        var outcomes = new List<string>();
        after.EventDelayPairs.Add(LevelFixture.Step(() => outcomes.Add("next stage")));
        stage.MiniGameBase = game;
        stage.GameSuccessSequence = after;
        // The stage starts the game through its own step, as BeginGame hands the game its
        // continuations by way of Play.
        stage.EventDelayPairs.Add(LevelFixture.Step(stage.BeginGame));

        for (var play = 0; play < 2; play++)
        {
            stage.Play();
            _f.Host.Step(2);
            // Success leads to the GameSuccessSequence, whose one step writes the entry; two
            // rounds must give two entries even though this game's Play never calls the base
            // method.
            game.Complete();
            _f.Host.Step(2);
        }

        Assert.Equal(["next stage", "next stage"], outcomes);
    }

    /// <summary>
    /// Whichever way a game ends (its success, its failure, or a loss that fails the level itself), what
    /// told the player what to do goes with it; the next play of the same game brings back what the
    /// ending hid, and what the game had hidden itself stays hidden.
    /// </summary>
    [Theory]
    [InlineData("complete")]
    [InlineData("fail")]
    [InlineData("fail the level")]
    public void A_games_ending_takes_its_instruction_away_and_its_next_play_brings_it_back(string ending)
    {
        var game = new SceneNode("Game", _level).AddComponent<MiniGameBase>();
        var canvas = new SceneNode("Canvas", game.Node);
        var banner = new SceneNode("Banner", canvas);
        // Only the banner and the hand carry the instruction component; the result node goes
        // without it to show that the ending leaves unmarked nodes alone.
        banner.AddComponent<MiniGameInstruction>();
        var hand = new SceneNode("Hint Hand", canvas);
        hand.AddComponent<MiniGameInstruction>();
        var words = new SceneNode("Result", canvas);
        var stage = new SceneNode("Stage", _level).AddComponent<MiniGameSequence>();
        stage.MiniGameBase = game;
        stage.EventDelayPairs.Add(LevelFixture.Step(stage.BeginGame));

        stage.Play();
        _f.Host.Step(2);
        // Hidden by the game before it ends, so the ending has nothing to hide here and the next
        // play must not show it.
        hand.SetActive(false);
        Action end = ending switch
        {
            "complete" => game.Complete,
            "fail" => game.Fail,
            _ => () => MiniGameEnding.FailLevel(game),
        };
        end();

        Assert.False(banner.ActiveSelf);
        Assert.False(hand.ActiveSelf);
        Assert.True(words.ActiveSelf, "the rest of the game's screen is the game's to hide");

        stage.Play();
        _f.Host.Step(2);
        Assert.True(banner.ActiveSelf);
        Assert.False(hand.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reporting_stops_the_timelines_that_are_playing(bool won)
    {
        var director = new SceneNode("Cutscene", _level).AddComponent<Gloamery.Engine.Motion.Timelines.TimelineDirector>();
        // Ten seconds is far longer than the single frame stepped below, so a stopped timeline can
        // only be the work of the report.
        director.Asset = new Gloamery.Engine.Motion.Timelines.TimelineAsset { Duration = 10f };
        var game = new SceneNode("Game", _level).AddComponent<MiniGameBase>();
        game.Play(() => { }, () => { });
        director.Play();
        _f.Host.Step();

        if (won)
        {
            game.Complete();
        }
        else
        {
            game.Fail();
        }

        Assert.False(director.IsPlaying);
    }

    [Fact]
    public void Complete_without_a_continuation_still_reports()
    {
        var game = new SceneNode("Game", _level).AddComponent<MiniGameBase>();
        // Play was never called, so there is no callback to run, yet the stage event must still go
        // out.
        game.Complete();
        Assert.Equal(["stage_complete:E01_L01_S02"], _f.Analytics);
    }

    [Fact]
    public void The_placeholder_fails_after_one_game_second_and_not_while_time_stands_still()
    {
        var game = new SceneNode("Game", _level).AddComponent<FakeMiniGame>();
        var failed = false;
        game.Play(() => { }, () => failed = true);

        // The pause is taken and released under the same name; the five seconds stepped in between
        // must not count towards the game's one second.
        GamePause.Take("Test", stopAudio: false);
        _f.Host.StepSeconds(5);
        Assert.False(failed);

        GamePause.Release("Test");
        _f.Host.StepSeconds(0.95);
        Assert.False(failed);
        // 0.95 + 0.1 = 1.05 seconds of running time, which takes the game just past its limit.
        _f.Host.StepSeconds(0.1);
        Assert.True(failed);
    }

    /// <summary>A game whose play keeps the continuations without the base class's help.</summary>
    private sealed class SelfStoringGame : MiniGameBase
    {
        /// <summary>
        /// Does not call the base method, so whatever the base does in Play to allow a new report
        /// has to happen elsewhere for this game.
        /// </summary>
        public override void Play(Action Success, Action Fail)
        {
            OnSuccess = Success;
            OnFail = Fail;
        }
    }
}
