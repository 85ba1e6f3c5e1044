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
        GameStateController.Instance!.currentState = GameState.start;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Steps_with_post_delays_0_0_1_5_0_run_three_at_once_and_the_fourth_after_the_wait()
    {
        var stage = _f.Stage<MainSequence>(_level, "S1", 1, _f.Log("a"), _f.Log("b"), _f.Log("c", 1.5f), _f.Log("d"));
        stage.Play();
        Assert.Equal(["a", "b", "c"], _f.Steps);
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
        _f.Host.Step(30);
        GameStateController.Instance!.Skip();
        Assert.Equal(["a", "b", "c"], _f.Steps);
        Assert.True(GameStateController.Instance.isSkipped);
        _f.Host.StepSeconds(3);
        Assert.Equal(["a", "b", "c"], _f.Steps);
        Assert.False(stage.invokedDirectly);
    }

    [Fact]
    public void A_skip_lands_tweens_started_by_steps_at_their_end()
    {
        var mover = new SceneNode("Mover");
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
            LevelFixture.Step(() => GameStateController.Instance!.Skip()),
            _f.Log("c", 0.5f),
            _f.Log("d"));
        stage.Play();
        _f.Host.StepSeconds(2);
        Assert.Equal(["a", "c", "d"], _f.Steps);
    }

    [Fact]
    public void A_skip_cascades_through_story_stages_and_stops_at_a_mini_game()
    {
        var game = new SceneNode("Game", _level).AddComponent<FakeMiniGame>();
        game.isCompleted = true;
        var won = _f.Stage<SequenceSystemBase>(_level, "Won", 0, _f.Log("won"));
        var lost = _f.Stage<SequenceSystemBase>(_level, "Lost", 0, _f.Log("lost"));
        var mini = _f.Stage<MiniGameSequence>(_level, "S3", 3, _f.Log("s3"));
        mini.MiniGameBase = game;
        mini.GameSuccessSequence = won;
        mini.GameFailSequence = lost;
        mini.EventDelayPairs.Add(LevelFixture.Step(mini.BeginGame));
        var s2 = _f.Stage<MainSequence>(_level, "S2", 2, _f.Log("s2", 5f), LevelFixture.Step(mini.Play));
        var s1 = _f.Stage<MainSequence>(_level, "S1", 1, _f.Log("s1", 5f), LevelFixture.Step(s2.Play));

        s1.Play();
        _f.Host.Step();
        GameStateController.Instance!.Skip();

        Assert.Equal(["s1", "s2", "s3"], _f.Steps);
        Assert.Equal(GameState.start, GameStateController.Instance.currentState);
        Assert.False(_f.SkipShown);
        Assert.Equal(3, LevelManager.Instance!.currentEpisode!.CurrentStage);

        _f.Host.StepSeconds(1.1);
        Assert.Equal(["s1", "s2", "s3", "won"], _f.Steps);
    }

    [Fact]
    public void The_skip_button_appears_one_game_second_after_the_last_request_and_not_after_a_hide()
    {
        var state = GameStateController.Instance!;
        state.SetSkipActive(true);
        _f.Host.StepSeconds(0.5);
        state.SetSkipActive(true);
        _f.Host.StepSeconds(0.9);
        Assert.False(_f.SkipShown);
        _f.Host.StepSeconds(0.2);
        Assert.True(_f.SkipShown);

        state.SetSkipActive(false);
        state.SetSkipActive(true);
        state.SetSkipActive(false);
        _f.Host.StepSeconds(2);
        Assert.False(_f.SkipShown);
    }

    [Fact]
    public void A_retry_load_consumes_the_flow_state_and_runs_the_resumed_stage_at_once()
    {
        GameStateController.currentGameFlowState = GameFlowState.retry;
        var game = new SceneNode("Game", _level).AddComponent<FakeMiniGame>();
        var stage = _f.Stage<MiniGameSequence>(_level, "S2", 2, _f.Log("story", 3f));
        stage.MiniGameBase = game;
        stage.EventDelayPairs.Add(LevelFixture.Step(stage.BeginGame));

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
        state.currentState = GameState.skip;
        stage.Play();
        Assert.Equal(["x", "y"], _f.Steps);

        state.currentState = GameState.start;
        stage.Play();
        _f.Host.StepSeconds(1.1);
        Assert.Equal(["x", "y", "x", "y"], _f.Steps);
    }

    [Fact]
    public void The_final_stage_sends_episode_events_once_and_unlocks_the_next_episode_each_time()
    {
        _f.Store.EpisodeDataList.Insert(2, new EpisodeData { episodeId = 2, levelDataList = { new LevelData { id = 1 } } });
        var final = _f.Stage<SequenceSystemBase>(_level, "End", 0, _f.Log("end"));
        final.isFinalStage = true;

        final.Play();
        var episode = LevelManager.Instance!.currentEpisode!;
        Assert.True(episode.IsEpisodeComplete);
        Assert.True(_f.Store.EpisodeDataList[2].IsEpisodeUnlock);
        Assert.Equal(["level_complete:E01_L01", "episode_complete"], _f.Analytics);

        _f.World.ClearEvents();
        final.Play();
        Assert.Empty(_f.Analytics);
    }
}
