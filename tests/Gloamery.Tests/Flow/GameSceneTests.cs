/*
 * Drives the scene as a player would, with taps and stepped frames, and checks the current stage,
 * the level-end results and the game events sent. PressStart leads from the menu into the level,
 * StepUntil runs the story up to the choice, and Choose takes the right or the wrong branch. Won
 * and lost ends are collected in _levelEnds by a handler on the current GamePlayManager. A test
 * that goes through LoadMainMenu must step a frame for the reload and then subscribe again on the
 * new scene's manager.
 */
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Flow;

/// <summary>The shipped gameplay scene and episode 1, played headless from the menu to the end panels.</summary>
public sealed class GameSceneTests : IDisposable
{
    private readonly GameTestWorld _world = new();
    private readonly List<bool> _levelEnds = new();

    public GameSceneTests() => LoadGameScene();

    public void Dispose() => _world.Dispose();

    private HeadlessHost _host => _world.Host;

    private List<string> _analytics => _world.EventLines;

    private static UISpeech Speech => UIManager.Instance!.UIGamePlay!.UISpeech!;

    private static bool ChoiceShown => Speech.Options!.ActiveInHierarchy;

    private void LoadGameScene()
    {
        _world.LoadGameScene();
        GamePlayManager.Instance!.OnLevelEnd += won => _levelEnds.Add(won);
    }

    /// <summary>Taps the start screen's play button.</summary>
    private void PressStart()
    {
        _host.Step();
        _host.TapOn(UIManager.Instance!.UIGameStart!.startButton!);
        _host.Step();
    }

    /// <summary>
    /// 1 taps the first button and any other number the second; the button must already be on the
    /// screen, so callers wait for ChoiceShown.
    /// </summary>
    private void Choose(int which) =>
        _host.TapOn((which == 1 ? Speech.UIOptionButton1 : Speech.UIOptionButton2)!.Button!);

    private string? CurrentStageName => GameStateController.Instance!.currentSequence?.Node.Name;

    [Fact]
    public void The_first_level_is_read_while_the_finger_is_down_on_PLAY_and_opens_when_it_lifts()
    {
        var levels = LevelManager.Instance!;
        _host.Step(3);
        // Showing the menu for three frames reads nothing; the read begins with the press.
        Assert.Null(levels.LevelReadAhead);

        _host.PressOn(UIManager.Instance!.UIGameStart!.startButton!.Node.GetComponent<UiRect>()!);
        Assert.NotNull(levels.LevelReadAhead);
        // The read runs in real time and not on the stepped clock, so the test blocks on it, for
        // 30 seconds at most.
        Assert.True(levels.LevelReadAhead.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(_world.Runtime.GetModule<DocumentLibrary>().IsRead(levels.currentEpisode!.GetCurrentLevelPath()));
        // Reading ahead only fills the document library; no level exists until the button is
        // released.
        Assert.Null(LevelControllerBase.Instance);

        _host.Release();
        _host.Step();
        Assert.NotNull(LevelControllerBase.Instance);
        Assert.Equal("Stage 1", CurrentStageName);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void Level_one_plays_from_the_menu_through_a_mini_game_and_a_choice_to_the_win()
    {
        Assert.Equal(GameState.none, GameStateController.Instance!.currentState);
        PressStart();
        Assert.NotNull(LevelControllerBase.Instance);
        Assert.Equal("Stage 1", CurrentStageName);
        Assert.True(SceneNode.Find("Lamp")!.ActiveInHierarchy);

        _host.StepUntil(() => ChoiceShown, 10);
        Assert.Equal("Knock and wait", Speech.UIOptionButton1!.text!.Text);
        Assert.Equal(GameState.start, GameStateController.Instance.currentState);
        Choose(1);
        _host.StepUntil(() => _levelEnds.Count > 0, 5);

        Assert.Equal([true], _levelEnds);
        Assert.Equal(50, LevelControllerBase.Instance!.prizeValue);
        // Stages 1 and 4 have a start but no completion event: the level's end closes stage 4. The
        // option event falls between the start and completion of stage 3, which holds the choice.
        Assert.Equal(
            ["episode_start", "level_start:E01_L01", "stage_start:E01_L01_S01", "stage_start:E01_L01_S02", "stage_complete:E01_L01_S02",
             "stage_start:E01_L01_S03", "option_select", "stage_complete:E01_L01_S03", "stage_start:E01_L01_S04", "level_complete:E01_L01"],
            _analytics);

        // Collect: the success screen moves the episode on and leaves through a won reload.
        var done = false;
        // The record must move to level 2 before the reload, because the reloaded scene opens the
        // level that the record names.
        LevelManager.Instance!.currentEpisode!.LevelCompleted(ref done);
        // This flow state makes the reloaded scene start its level at once, so no second
        // PressStart follows.
        GameStateController.Instance.SetFlowState(GameFlowState.nextLevel);
        GamePlayManager.Instance!.LoadMainMenu(true);
        _host.Step();
        LoadGameSceneHandlers();
        _host.Step();
        Assert.Equal(2, LevelControllerBase.Instance!.levelId);
        Assert.Equal(GameState.start, GameStateController.Instance!.currentState);
        // This is the global counter, which stands at 1 after one win, while the level's own id is
        // already 2.
        Assert.Equal(1, DataManager.CurrentLevel);
        Assert.Equal(100, LevelControllerBase.Instance.prizeValue);
    }

    private void LoadGameSceneHandlers() => GamePlayManager.Instance!.OnLevelEnd += won => _levelEnds.Add(won);

    [Fact]
    public void A_failed_mini_game_takes_the_failure_branch_and_clears_the_started_mark()
    {
        PressStart();
        var game = SceneNode.Find("Lock Game")!.GetComponent<FakeMiniGame>()!;
        // Makes the game end as lost, so the stage leads to its failure branch.
        game.isCompleted = false;
        _host.StepUntil(() => _levelEnds.Count > 0, 10);
        Assert.Equal([false], _levelEnds);
        Assert.Equal("Stage 2 Failed", CurrentStageName);
        // With the mark cleared, the next start begins at the first stage and not at the saved
        // one.
        Assert.False(LevelControllerBase.Instance!.IsPlayedBefore);
        Assert.Contains("level_fail:E01_L01_S02", _analytics);
        Assert.True(_analytics.IndexOf("level_fail:E01_L01_S02") < _analytics.IndexOf("stage_fail:E01_L01_S02"));
    }

    [Fact]
    public void The_wrong_choice_fails_the_level()
    {
        PressStart();
        _host.StepUntil(() => ChoiceShown, 10);
        Choose(2);
        _host.StepUntil(() => _levelEnds.Count > 0, 5);
        Assert.Equal([false], _levelEnds);
        Assert.Equal("Stage 3 Wrong", CurrentStageName);
    }

    [Fact]
    public void Home_then_start_resumes_at_the_saved_stage_and_skip_runs_its_story_at_once()
    {
        PressStart();
        _host.StepUntil(() => ChoiceShown, 10);
        // With no flow state set, the reload stops at the menu and waits for the start button.
        GameStateController.Instance!.SetFlowState(GameFlowState.none);
        GamePlayManager.Instance!.LoadMainMenu(false);
        _host.Step();
        LoadGameSceneHandlers();
        // The static Instance may still hold the destroyed controller of the old scene, so a
        // destroyed one counts as none.
        Assert.Null(LevelControllerBase.Instance is { IsDestroyed: false } ? LevelControllerBase.Instance : null);

        PressStart();
        Assert.Equal("Stage 3", CurrentStageName);
        _host.Step(30);
        GameStateController.Instance!.Skip();
        // No frame is stepped after Skip, so the rest of the stage's story must have run inside
        // the call.
        Assert.True(ChoiceShown);
        Assert.Equal(GameState.start, GameStateController.Instance.currentState);
    }
}
