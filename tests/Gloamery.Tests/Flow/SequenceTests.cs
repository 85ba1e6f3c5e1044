/*
 * Checks how a stage runs its steps, each an action with a wait after it, and what a skip, a retry
 * or a hand-over to a game or choice does to that run. Stages are built under one level node and
 * log into the fixture's Steps list, whose order the tests compare. GameStateController holds the
 * shared state: in the start state a stage waits between steps, in the skip state it runs them at
 * once. Time moves only when a test steps the host, at 60 frames a second.
 */
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Tests.Flow;

public sealed class SequenceTests : IDisposable
{
    private readonly LevelFixture _f = new();
    private readonly SceneNode _level;

    public SequenceTests()
    {
        _f.AddEpisodes(3);
        _f.BuildManagers();
        _level = new SceneNode("Level");
        // Puts the controller in the normal running state, so that stages keep their waits unless
        // a test asks for a skip.
        GameStateController.Instance!.currentState = GameState.start;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Steps_with_post_delays_0_0_1_5_0_run_three_at_once_and_the_fourth_after_the_wait()
    {
        // A delay counts after its own step, so c itself runs at once and only d is held back by
        // the 1.5 seconds.
        var stage = _f.Stage<MainSequence>(_level, "S1", 1, _f.Log("a"), _f.Log("b"), _f.Log("c", 1.5f), _f.Log("d"));
        stage.Play();
        Assert.Equal(["a", "b", "c"], _f.Steps);
        // 1.5 seconds are 90 frames: after 89 the fourth step must still be waiting, and the one
        // frame that follows releases it.
        _f.Host.Step(89);
        Assert.Equal(3, _f.Steps.Count);
        _f.Host.Step();
        Assert.Equal(["a", "b", "c", "d"], _f.Steps);
    }

    [Fact]
    public void A_skip_during_the_wait_runs_the_rest_at_once_and_the_runner_then_stops()
    {
        var stage = _f.Stage<MainSequence>(_level, "S1", 1, _f.Log("a", 1.5f), _f.Log("b"), _f.Log("c"));
        stage.Play();
        // Thirty frames are half a second, well inside the first step's wait.
        _f.Host.Step(30);
        GameStateController.Instance!.Skip();
        Assert.Equal(["a", "b", "c"], _f.Steps);
        Assert.True(GameStateController.Instance.isSkipped);
        // Runs past the point where the old wait would have ended; a runner that was still alive
        // would log b and c a second time.
        _f.Host.StepSeconds(3);
        Assert.Equal(["a", "b", "c"], _f.Steps);
        // The mark for a direct run must be down again once the skipped run is over.
        Assert.False(stage.invokedDirectly);
    }

    [Fact]
    public void A_skip_lands_tweens_started_by_steps_at_their_end()
    {
        var mover = new SceneNode("Mover");
        // The first tween is under way when the skip comes, while the second is started by the
        // skip itself. Ending at (4, 2, 0) shows that both were landed, in step order.
        var stage = _f.Stage<MainSequence>(_level, "S1", 1,
            LevelFixture.Step(() => Gloamery.Engine.Motion.TransformTweens.MoveTo(mover.Transform, new System.Numerics.Vector3(4, 0, 0), 3f), 5f),
            LevelFixture.Step(() => Gloamery.Engine.Motion.TransformTweens.MoveTo(mover.Transform, new System.Numerics.Vector3(4, 2, 0), 3f)));
        stage.Play();
        _f.Host.StepSeconds(0.5);
        GameStateController.Instance!.Skip();
        Assert.Equal(new System.Numerics.Vector3(4, 2, 0), mover.Transform.Position);
    }

    [Fact]
    public void A_step_that_skips_its_own_stage_stops_the_runner_after_it()
    {
        SequenceSystemBase? stage = null;
        stage = _f.Stage<MainSequence>(_level, "S1", 1,
            _f.Log("a"),
            LevelFixture.Step(() =>
            {
                _f.Steps.Add("b");
                // The skip is requested from inside a running step, so the remaining steps are
                // taken over while the runner is still in the middle of b.
                GameStateController.Instance!.Skip();
            }),
            _f.Log("c", 0.5f),
            _f.Log("d"));
        stage.Play();
        // Longer than c's half second, so a runner that had not stopped would show up as a second
        // d.
        _f.Host.StepSeconds(2);

        // The step that asked for the skip ran once: the skip went on after it, and the runner stopped.
        Assert.Equal(["a", "b", "c", "d"], _f.Steps);
    }

    [Fact]
    public void A_skip_cascades_through_story_stages_and_stops_at_a_mini_game()
    {
        var game = new SceneNode("Game", _level).AddComponent<FakeMiniGame>();
        // Makes the placeholder game end in a win; left unset it fails, as the mini-game tests
        // show.
        game.isCompleted = true;
        var won = _f.Stage<SequenceSystemBase>(_level, "Won", 0, _f.Log("won"));
        var lost = _f.Stage<SequenceSystemBase>(_level, "Lost", 0, _f.Log("lost"));
        var mini = _f.Stage<MiniGameSequence>(_level, "S3", 3, _f.Log("s3"));
        mini.MiniGameBase = game;
        mini.GameSuccessSequence = won;
        mini.GameFailSequence = lost;
        // Added after the log step, so the game begins only once the stage's story has run.
        mini.EventDelayPairs.Add(LevelFixture.Step(mini.BeginGame));
        var s2 = _f.Stage<MainSequence>(_level, "S2", 2, _f.Log("s2", 5f), LevelFixture.Step(mini.Play));
        // The stages are chained by their last steps: S1 plays S2, S2 plays S3, and S3 begins the
        // game. One skip has to travel down that chain.
        var s1 = _f.Stage<MainSequence>(_level, "S1", 1, _f.Log("s1", 5f), LevelFixture.Step(s2.Play));

        s1.Play();
        // Just over the one second the skip button takes to appear, and well inside S1's
        // five-second wait.
        _f.Host.StepSeconds(1.1);
        Assert.True(_f.SkipShown);
        GameStateController.Instance!.Skip();

        Assert.Equal(["s1", "s2", "s3"], _f.Steps);
        // Beginning the game ends the skip, so the game itself is played at normal speed.
        Assert.Equal(GameState.start, GameStateController.Instance.currentState);
        Assert.False(_f.SkipShown);
        // The saved stage has followed the skip to the mini-game's id, 3.
        Assert.Equal(3, LevelManager.Instance!.currentEpisode!.CurrentStage);

        // The game needs one second of its own to finish; only then does its success branch add
        // "won".
        _f.Host.StepSeconds(1.1);
        Assert.Equal(["s1", "s2", "s3", "won"], _f.Steps);
    }

    [Theory]
    [InlineData("mini-game")]
    [InlineData("choice")]
    public void Handing_over_to_a_mini_game_or_a_choice_hides_the_skip_button_it_had_shown(string kind)
    {
        MainSequence stage;
        if (kind == "mini-game")
        {
            var mini = _f.Stage<MiniGameSequence>(_level, "Game stage", 2, _f.Log("story", 2f));
            mini.MiniGameBase = new SceneNode("Game", _level).AddComponent<MiniGameBase>();
            mini.EventDelayPairs.Add(LevelFixture.Step(mini.BeginGame));
            stage = mini;
        }
        else
        {
            var choice = _f.Stage<OptionSequence>(_level, "Choice stage", 2, _f.Log("story", 2f));
            choice.Option = new OptionData();
            choice.EventDelayPairs.Add(LevelFixture.Step(choice.BeginOption));
            stage = choice;
        }

        stage.Play();
        // At 1.5 seconds the button is up and the two-second story wait is still running; one
        // second later, at 2.5, the hand-over has taken place.
        _f.Host.StepSeconds(1.5);
        Assert.True(_f.SkipShown);
        _f.Host.StepSeconds(1);
        Assert.False(_f.SkipShown);
        // Waits longer than the button's one-second delay, so a request left pending by the
        // hand-over would be caught.
        _f.Host.StepSeconds(2);
        Assert.False(_f.SkipShown);
    }

    [Fact]
    public void A_stage_that_turns_the_skip_button_off_never_shows_it()
    {
        var stage = _f.Stage<MainSequence>(_level, "Quiet", 1, _f.Log("a", 3f), _f.Log("b"));
        stage.isSkipDeactive = true;
        stage.Play();
        // The wait lasts three seconds and a button would be due after one, so at two seconds it
        // would be visible if the stage had asked for it.
        _f.Host.StepSeconds(2);
        Assert.False(_f.SkipShown);
    }

    [Fact]
    public void A_skip_during_the_last_steps_wait_lands_the_tween_that_step_started()
    {
        var mover = new SceneNode("Mover");
        // The only step, with a wait behind it: no step is left to run when the skip comes, but
        // its tween must still be brought to its end.
        var stage = _f.Stage<MainSequence>(_level, "S1", 1,
            LevelFixture.Step(() => Gloamery.Engine.Motion.TransformTweens.MoveTo(mover.Transform, new System.Numerics.Vector3(4, 0, 0), 3f), 5f));
        stage.Play();
        _f.Host.StepSeconds(0.5);
        GameStateController.Instance!.Skip();
        Assert.Equal(new System.Numerics.Vector3(4, 0, 0), mover.Transform.Position);
    }

    [Fact]
    public void A_step_that_skips_again_while_the_stage_runs_at_once_runs_no_step_twice()
    {
        var state = GameStateController.Instance!;
        var stage = _f.Stage<MainSequence>(_level, "S1", 1,
            _f.Log("a"),
            LevelFixture.Step(() =>
            {
                _f.Steps.Add("b");
                // Asks for the skip from within a run that is already direct, which must neither
                // start the list over nor run c twice.
                state.ApplySkip();
            }),
            _f.Log("c"));
        // Set before Play, so the stage runs directly from its first step.
        state.currentState = GameState.skip;

        stage.Play();
        _f.Host.Step();

        Assert.Equal(["a", "b", "c"], _f.Steps);
    }

    [Fact]
    public void Playing_the_stage_that_failed_clears_the_failed_mark_and_another_stage_keeps_it()
    {
        GamePlayManager.IsFailed = true;
        GamePlayManager.FailedStageId = 2;
        // Stage 1 is not the failed stage 2, so the mark stays; only the stage with the matching
        // id clears it below.
        _f.Stage<MainSequence>(_level, "S1", 1, _f.Log("one")).Play();
        Assert.True(GamePlayManager.IsFailed);

        _f.Stage<MainSequence>(_level, "S2", 2, _f.Log("two")).Play();
        Assert.False(GamePlayManager.IsFailed);
    }

    [Fact]
    public void A_skip_lands_playing_timelines_at_their_end_and_leaves_the_others()
    {
        var playing = Director("Playing", 5f);
        // Never started, so it must stay at time 0 while the playing one jumps from about 0.5 to
        // its end at 5.
        var idle = Director("Idle", 5f);
        var stage = _f.Stage<MainSequence>(_level, "S1", 1, _f.Log("a", 3f), _f.Log("b"));
        stage.Play();
        playing.Play();
        _f.Host.StepSeconds(0.5);

        GameStateController.Instance!.Skip();

        Assert.Equal(5.0, playing.Time, 3);
        Assert.Equal(0.0, idle.Time, 3);
        Assert.False(idle.IsPlaying);
    }

    public static TheoryData<string> TimelineStages => new() { "mini-game", "choice" };

    [Theory]
    [MemberData(nameof(TimelineStages))]
    public void A_timeline_stage_opens_on_its_start_timeline_and_hands_over_to_its_end_timeline(string kind)
    {
        var node = new SceneNode(kind + " stage", _level);
        // The director on the stage's own node, separate from the start and end ones. All three
        // last ten seconds, so none can finish by itself within the 1.1 seconds stepped below.
        var own = node.AddComponent<Gloamery.Engine.Motion.Timelines.TimelineDirector>();
        own.Asset = new Gloamery.Engine.Motion.Timelines.TimelineAsset { Duration = 10f };
        MainSequence stage;
        SequenceSystemBase.EventDelayPair handOver;
        var start = Director("Start", 10f);
        var end = Director("End", 10f);
        if (kind == "mini-game")
        {
            var mini = node.AddComponent<TimelineMiniGameSequence>();
            mini.MiniGameBase = new SceneNode("Game", _level).AddComponent<MiniGameBase>();
            (mini.startDirector, mini.endDirector) = (start, end);
            handOver = LevelFixture.Step(mini.BeginGame);
            stage = mini;
        }
        else
        {
            var choice = node.AddComponent<TimelineOptionSequence>();
            choice.Option = new OptionData();
            (choice.startDirector, choice.endDirector) = (start, end);
            handOver = LevelFixture.Step(choice.BeginOption);
            stage = choice;
        }

        stage.stageId = 2;
        stage.EventDelayPairs.Add(_f.Log("story", 1f));
        stage.EventDelayPairs.Add(handOver);

        // The first frame is the start timeline, not the first step.
        stage.PlayFirstFrame();
        Assert.True(start.IsPlaying);
        Assert.Empty(_f.Steps);

        // Playing the stage stops the opening timeline and runs the first step in the same call.
        stage.Play();
        Assert.False(start.IsPlaying);
        Assert.Equal(["story"], _f.Steps);
        // Started by hand so that the hand-over has a running timeline to stop.
        own.Play();
        // Passes the story step's one second, after which the hand-over step stops the stage's own
        // timeline and starts the end timeline.
        _f.Host.StepSeconds(1.1);

        Assert.False(own.IsPlaying);
        Assert.True(end.IsPlaying);
    }

    private SceneNode Node(string name) => new(name, _level);

    /// <summary>
    /// Builds a director under the level with an asset of the given length; it does not play until
    /// a test starts it.
    /// </summary>
    private Gloamery.Engine.Motion.Timelines.TimelineDirector Director(string name, float seconds)
    {
        var director = Node(name).AddComponent<Gloamery.Engine.Motion.Timelines.TimelineDirector>();
        director.Asset = new Gloamery.Engine.Motion.Timelines.TimelineAsset { Duration = seconds };
        return director;
    }

    [Fact]
    public void The_skip_button_appears_one_game_second_after_the_last_request_and_not_after_a_hide()
    {
        var state = GameStateController.Instance!;
        state.SetSkipActive(true);
        _f.Host.StepSeconds(0.5);
        state.SetSkipActive(true);
        // 1.4 seconds after the first request but only 0.9 after the second: the button is still
        // hidden because each request starts the second anew. The next 0.2 bring it to 1.1.
        _f.Host.StepSeconds(0.9);
        Assert.False(_f.SkipShown);
        _f.Host.StepSeconds(0.2);
        Assert.True(_f.SkipShown);

        state.SetSkipActive(false);
        state.SetSkipActive(true);
        // The last call wins: hiding cancels the request just made, so nothing appears later.
        state.SetSkipActive(false);
        _f.Host.StepSeconds(2);
        Assert.False(_f.SkipShown);
    }

    [Fact]
    public void A_retry_load_consumes_the_flow_state_and_runs_the_resumed_stage_at_once()
    {
        // Must be set before Play, which reads this static value and puts it back to none, so that
        // only one stage is resumed this way.
        GameStateController.currentGameFlowState = GameFlowState.retry;
        var game = new SceneNode("Game", _level).AddComponent<FakeMiniGame>();
        var stage = _f.Stage<MiniGameSequence>(_level, "S2", 2, _f.Log("story", 3f));
        stage.MiniGameBase = game;
        stage.EventDelayPairs.Add(LevelFixture.Step(stage.BeginGame));

        // The three-second story wait is passed over and the game begins within this call, which
        // is why the state is already back at start below.
        stage.Play();

        Assert.Equal(GameFlowState.none, GameStateController.currentGameFlowState);
        Assert.Equal(["story"], _f.Steps);
        Assert.Equal(GameState.start, GameStateController.Instance!.currentState);
        _f.Host.StepSeconds(2);
        Assert.False(_f.SkipShown);
    }

    [Fact]
    public void A_stage_that_ran_directly_plays_normally_when_played_again()
    {
        var state = GameStateController.Instance!;
        var stage = _f.Stage<SequenceSystemBase>(_level, "Branch", 0, _f.Log("x", 1f), _f.Log("y"));
        // Makes the first play run directly, without the one-second wait after x.
        state.currentState = GameState.skip;
        stage.Play();
        Assert.Equal(["x", "y"], _f.Steps);

        state.currentState = GameState.start;
        stage.Play();
        // Covers the wait after x, so y has been logged again by now.
        _f.Host.StepSeconds(1.1);
        Assert.Equal(["x", "y", "x", "y"], _f.Steps);
    }

    [Fact]
    public void The_final_stage_sends_episode_events_once_and_unlocks_the_next_episode_each_time()
    {
        // Gives the final stage a next episode to unlock, at position 2 of the list, where the
        // check below reads it.
        _f.Store.EpisodeDataList.Insert(2, new EpisodeData { episodeId = 2, levelDataList = { new LevelData { id = 1 } } });
        var final = _f.Stage<SequenceSystemBase>(_level, "End", 0, _f.Log("end"));
        final.isFinalStage = true;

        // The single step has no wait, so the stage finishes inside this call and no frame has to
        // be stepped before the checks.
        final.Play();
        var episode = LevelManager.Instance!.currentEpisode!;
        Assert.True(episode.IsEpisodeComplete);
        Assert.True(_f.Store.EpisodeDataList[2].IsEpisodeUnlock);
        Assert.Equal(["level_complete:E01_L01", "episode_complete"], _f.Analytics);

        _f.World.ClearEvents();
        // The episode is already complete at this point, so finishing it again must send neither
        // event.
        final.Play();
        Assert.Empty(_f.Analytics);
    }
}
