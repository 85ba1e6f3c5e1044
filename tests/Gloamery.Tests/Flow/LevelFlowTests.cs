/*
 * Checks how a level is loaded, started, resumed and ended, on small levels built in code or on
 * templates written to a scratch content folder. The usual order is to add episodes, set the flow
 * state and saved values, build the managers, build the level, and then step a frame so that the
 * controller starts. Stages log their steps to the fixture, so the log shows which stage ran and
 * how often. Saved values and the static flow state outlive a scene change, and the resume tests
 * rely on this: they load the empty scene and build everything again in the same world.
 */
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Flow;

public sealed class LevelFlowTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a level of two main stages. S1 logs two steps at once, waits one second after the
    /// second and then plays S2, so one frame stays within S1 while 1.2 seconds reach S2.
    /// </summary>
    private (LevelControllerBase Controller, MainSequence S1, MainSequence S2) BuildLevel(int levelId = 1)
    {
        var root = new SceneNode("Level");
        LevelControllerBase controller;
        MainSequence s1, s2;
        // Waking is held back until the block ends, so the controller wakes with its id, stage
        // list and first stage already set.
        using (_f.Host.Runtime.DeferWake())
        {
            controller = root.AddComponent<LevelControllerBase>();
            controller.levelId = levelId;
            // S2 is made before S1 because S1's last step binds s2.Play; the stage order comes
            // from the list below.
            s2 = _f.Stage<MainSequence>(root, "S2", 2, _f.Log("s2-first"), _f.Log("s2"));
            s1 = _f.Stage<MainSequence>(root, "S1", 1, _f.Log("s1-first"), _f.Log("s1", 1f), LevelFixture.Step(s2.Play));
            controller.SequenceSystemBases.Add(s1);
            controller.SequenceSystemBases.Add(s2);
            controller.firstLevel = s1;
        }

        return (controller, s1, s2);
    }

    /// <summary>
    /// The running number counts the levels of the earlier episodes too, ten in each. Episode 2
    /// level 10 is 10 + 10 = 20, which gives exactly 1000; episode 3 level 5 is 25, whose 1250 is
    /// cut to 1000.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 7, 350)]
    [InlineData(2, 10, 20, 1000)]
    [InlineData(3, 5, 25, 1000)]
    [InlineData(1, 1, 1, 50)]
    public void Prize_is_fifty_coins_per_running_level_at_most_a_thousand(int episodeId, int levelId, int running, int prize)
    {
        _f.AddEpisodes(10, 10, 10);
        DataManager.CurrentEpisodeId = episodeId;
        _f.Store.GetEpisodeById(episodeId)!.CurrentLevel = levelId;
        _f.BuildManagers();
        Assert.Equal(running, LevelManager.Instance!.GetCurrentLevelNumber());

        var (controller, _, _) = BuildLevel(levelId);
        _f.Host.Step();
        Assert.Equal(prize, controller.prizeValue);
    }

    [Theory]
    [InlineData("""{ "nodes": [ { "name": "Level", "components": [ { "type": "NoSuchController" } ] } ] }""", "NoSuchController")]
    [InlineData("""{ "nodes": [ { "name": "Lev""", "not valid JSON")]
    [InlineData(null, "was not found under the content folder")]
    public void A_level_template_that_cannot_be_loaded_is_reported_once_for_what_it_is(string? template, string reason)
    {
        using var content = new ScratchFolder("gloamery-levels");
        // With null no file is written, which is the case of a missing template.
        if (template is not null)
        {
            content.Write("Levels/E1/Code Level 1.json", template);
        }

        using var f = new LevelFixture(content.Root);
        f.AddEpisodes(1);
        // Set before the managers are built, as this state makes the level manager load the level
        // while it wakes. The error is therefore there without a stepped frame.
        GameStateController.currentGameFlowState = GameFlowState.nextLevel;
        f.BuildManagers();

        var error = Assert.Single(f.World.Errors);
        Assert.Contains("Levels/E1/Code Level 1", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_whose_template_lists_no_stages_is_reported_when_it_starts()
    {
        using var content = new ScratchFolder("gloamery-levels");
        // This template is valid and loads; only its stage list is empty, so the fault shows when
        // the controller starts, in the frame stepped below.
        content.Write("Levels/E1/Code Level 1.json", """{ "nodes": [ { "name": "Level", "components": [ { "type": "LevelControllerBase", "fields": { "levelId": 1, "SequenceSystemBases": [] } } ] } ] }""");
        using var f = new LevelFixture(content.Root);
        f.AddEpisodes(1);
        GameStateController.currentGameFlowState = GameFlowState.nextLevel;
        f.BuildManagers();
        f.Host.Step();

        var error = Assert.Single(f.World.Errors);
        Assert.Contains("The level 1 of episode 1 has no stages", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "nodes": [ { "name": "Read Ahead Level" } ] }""", null)]
    [InlineData("""{ "nodes": [ { "name": "Level", "components": [ { "type": "NoSuchController" } ] } ] }""", "NoSuchController")]
    [InlineData("""{ "nodes": [ { "name": "Lev""", "not valid JSON")]
    public void A_level_read_ahead_is_what_the_start_opens_and_only_the_start_reports_a_template_that_cannot_be_read(string template, string? reason)
    {
        using var content = new ScratchFolder("gloamery-levels");
        content.Write("Levels/E1/Code Level 1.json", template);
        using var f = new LevelFixture(content.Root);
        f.AddEpisodes(1);
        f.BuildManagers();
        // Without the nextLevel state the level manager waits at the menu and has read nothing
        // yet.
        Assert.Null(LevelManager.Instance!.LevelReadAhead);
        LevelManager.Instance.ReadLevelAhead();
        var readAhead = LevelManager.Instance.LevelReadAhead;
        Assert.NotNull(readAhead);
        Assert.True(readAhead.Wait(TimeSpan.FromSeconds(30)));
        // A broken template stays silent here: the player has not asked for the level yet, and a
        // report now and another at the start would make two.
        Assert.Empty(f.World.Errors);
        // The unknown component type is valid JSON and still does not count as read, so IsRead
        // asks for more than a file that parses.
        Assert.Equal(reason is null, f.Host.Runtime.GetModule<DocumentLibrary>().IsRead("Levels/E1/Code Level 1"));

        // Opens the level within the call, so its node or its single error can be checked without
        // stepping.
        GamePlayManager.Instance!.GameStarted();
        if (reason is null)
        {
            Assert.Empty(f.World.Errors);
            Assert.NotNull(SceneNode.Find("Read Ahead Level"));
        }
        else
        {
            var error = Assert.Single(f.World.Errors);
            Assert.Contains("Levels/E1/Code Level 1", error, StringComparison.Ordinal);
            Assert.Contains(reason, error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void An_episode_missing_from_the_list_has_running_number_zero()
    {
        _f.AddEpisodes(3);
        _f.BuildManagers();
        // Id 9 is not in the store's list, so there is no position to count levels up to and the
        // answer is 0.
        LevelManager.Instance!.currentEpisode = new EpisodeData { episodeId = 9 };
        Assert.Equal(0, LevelManager.Instance.GetCurrentLevelNumber());
    }

    public static TheoryData<string> StartBranches => new() { "auto", "pressed", "menu" };

    [Theory]
    [MemberData(nameof(StartBranches))]
    public void InitializeGame_starts_at_once_on_auto_start_or_pressed_start_else_waits_for_the_start_button(string branch)
    {
        _f.AddEpisodes(3);
        if (branch == "auto")
        {
            // The flow state is static and can be set before the managers exist; the pressed
            // branch needs the controller's instance and so comes after BuildManagers.
            GameStateController.currentGameFlowState = GameFlowState.nextLevel;
        }

        _f.BuildManagers();
        if (branch == "pressed")
        {
            GameStateController.Instance!.currentState = GameState.start;
        }

        BuildLevel();
        _f.Host.Step();

        // The first frame shows either way.
        Assert.Contains("s1-first", _f.Steps);
        if (branch == "menu")
        {
            // Behind the menu only the first step of the stage runs, to set up the picture; the
            // level itself has not started.
            Assert.Equal(["s1-first"], _f.Steps);
            Assert.Equal(GameState.none, GameStateController.Instance!.currentState);
            // Does by hand what the start button leads to: the state changes first, then the start
            // event goes out.
            GameStateController.Instance.currentState = GameState.start;
            GamePlayManager.Instance!.OnGameStart!.Invoke();
        }

        // The first step is logged twice, once to show the first frame and once when the stage
        // really plays. S2 is missing because S1 still waits out its second.
        Assert.Equal(["s1-first", "s1-first", "s1"], _f.Steps);
        Assert.Equal(GameState.start, GameStateController.Instance!.currentState);
        Assert.Contains("level_start:E01_L01", _f.Analytics);
        Assert.Contains("stage_start:E01_L01_S01", _f.Analytics);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resuming_puts_the_saveable_props_back_where_the_resumed_stage_found_them(bool startsAtOnce)
    {
        _f.AddEpisodes(3);
        GameStateController.currentGameFlowState = GameFlowState.nextLevel;
        _f.BuildManagers();
        var chair = BuildLevelWithChair();
        // Placed before the first frame, so this is where the chair stands when stage 2 begins at
        // about one second and its checkpoint is taken.
        chair.Transform.Position = new System.Numerics.Vector3(1, 0, 0);
        _f.Host.StepSeconds(1.2);
        Assert.Equal(2, LevelManager.Instance!.currentEpisode!.CurrentStage);

        // Moved during stage 2, then Home: the checkpoint is where stage 2 began, already in the
        // first frame behind the menu when the level waits for the start button.
        chair.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        chair.Transform.EulerAngles = new System.Numerics.Vector3(0, 90, 0);
        GameStateController.currentGameFlowState = startsAtOnce ? GameFlowState.nextLevel : GameFlowState.none;
        // Drops the old scene's nodes, while the saved stage and props remain for the rebuilt
        // level.
        _f.Host.Runtime.SceneFlow.LoadNow("Empty");
        _f.BuildManagers();
        var again = BuildLevelWithChair();
        _f.Host.Step();

        Assert.Equal(startsAtOnce ? GameState.start : GameState.none, GameStateController.Instance!.currentState);
        // The new chair was built without a position, so (1, 0, 0) can only come from the save;
        // (5, 0, 0) would mean that the move made during stage 2 was kept.
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), again.Transform.Position);
        Assert.Equal(0f, again.Transform.EulerAngles.Y, 3);
    }

    private SceneNode BuildLevelWithChair()
    {
        var (controller, _, _) = BuildLevel();
        var chair = new SceneNode("Chair", controller.Node);
        // The id must be the same in both builds, since it ties the new chair to the saved one.
        chair.AddComponent<SaveableObjectController>().objectId = "chair";
        return chair;
    }

    [Fact]
    public void A_level_not_started_before_begins_at_its_first_stage_whatever_stage_is_saved()
    {
        _f.AddEpisodes(3);
        GameStateController.currentGameFlowState = GameFlowState.nextLevel;
        // Only the stage is saved, without the mark that the level was started, and the stage
        // alone must not cause a resume.
        _f.Store.GetEpisodeById(1)!.CurrentStage = 2;
        _f.BuildManagers();
        BuildLevel();
        _f.Host.Step();
        Assert.Equal(["s1-first", "s1-first", "s1"], _f.Steps);
    }

    [Fact]
    public void The_last_stage_is_the_last_main_stage_and_branches_after_it_do_not_count()
    {
        var (controller, s1, s2) = BuildLevel();
        // A plain SequenceSystemBase is a branch and not a main stage.
        var branch = new SceneNode("Branch", controller.Node).AddComponent<SequenceSystemBase>();
        controller.SequenceSystemBases.Add(branch);

        // GetLastStage goes by list position alone and returns the branch, while CheckItsLastStage
        // accepts S2 because no main stage follows it.
        Assert.Same(branch, controller.GetLastStage());
        Assert.False(controller.CheckItsLastStage(s1));
        Assert.True(controller.CheckItsLastStage(s2));
        Assert.True(controller.CheckItsLastStage(branch));
        controller.SequenceSystemBases.Clear();
        Assert.Null(controller.GetLastStage());
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(2, true, false)]
    public void The_review_prompt_is_offered_from_an_episodes_second_level_until_it_was_asked(int level, bool asked, bool offered)
    {
        _f.AddEpisodes(3);
        DataManager.IsRateMeSend = asked;
        _f.Store.GetEpisodeById(1)!.CurrentLevel = level;
        var rating = new SceneNode("Rating").AddComponent<Tarnwey.RatingManager>();
        _f.BuildManagers();
        var (controller, _, _) = BuildLevel(level);

        // Called directly, with no frame stepped: the offer depends on the saved level and the
        // asked mark, not on stages having run.
        controller.LevelComplete();

        Assert.Equal(offered, rating.isRatingAvailable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_ends_once_however_often_its_stages_end_it(bool wonFirst)
    {
        _f.AddEpisodes(3);
        _f.BuildManagers();
        var ends = new List<bool>();
        GamePlayManager.Instance!.OnLevelEnd += ends.Add;
        var (controller, _, _) = BuildLevel();

        // Ends the level three times, the second time with the opposite result and the third with
        // the first result again; only the first call may reach the handler.
        foreach (var won in new[] { wonFirst, !wonFirst, wonFirst })
        {
            if (won)
            {
                controller.LevelComplete();
            }
            else
            {
                controller.LevelFail();
            }
        }

        Assert.Equal([wonFirst], ends);
    }

    [Fact]
    public void A_started_level_resumes_at_its_saved_stage_until_the_next_win()
    {
        _f.AddEpisodes(3);
        GameStateController.currentGameFlowState = GameFlowState.nextLevel;
        _f.BuildManagers();
        var (controller, _, _) = BuildLevel();
        _f.Host.StepSeconds(1.2);
        // S1 took one second, so the level is now in stage 2, which is saved as the place to
        // resume.
        Assert.Equal(2, LevelManager.Instance!.currentEpisode!.CurrentStage);
        Assert.True(controller.IsPlayedBefore);

        // Home and start again: a fresh scene with the same global level counter.
        _f.Host.Runtime.SceneFlow.LoadNow("Empty");
        _f.Steps.Clear();
        _f.BuildManagers();
        BuildLevel();
        _f.Host.Step();
        // The resumed stage logs its first step twice as well, just as a fresh start does with S1.
        Assert.Equal(["s2-first", "s2-first", "s2"], _f.Steps);

        // After a win the saved stage is keyed by the grown counter and reads 0: a fresh start.
        DataManager.CurrentLevel += 1;
        _f.Host.Runtime.SceneFlow.LoadNow("Empty");
        _f.Steps.Clear();
        _f.BuildManagers();
        BuildLevel();
        _f.Host.Step();
        Assert.Equal(["s1-first", "s1-first", "s1"], _f.Steps);
    }

    [Fact]
    public void The_start_is_never_dropped_when_the_skin_offer_changes_between_its_two_checks()
    {
        _f.AddEpisodes(3);
        var store = new OneOfferStore();
        store.LevelIndexList.Add(0);
        var data = new CharacterData { SkinDataStore = store };
        // Index 1 is episode 1, after the placeholder. The hero below gets the same data object,
        // so both lead to the one store whose reads are counted.
        _f.Store.EpisodeDataList[1].MainCharacterData = data;
        GameStateController.currentGameFlowState = GameFlowState.nextLevel;
        _f.BuildManagers();
        var (controller, _, _) = BuildLevel();
        new SceneNode("Hero", controller.Node).AddComponent<Character>().CharacterData = data;

        _f.Host.Step();

        // Two reads prove that both checks ran and got different answers; the s1 step then shows
        // that the level started all the same.
        Assert.Equal(2, store.Reads);
        Assert.Contains("s1", _f.Steps);
        Assert.False(controller.IsFirstTimeOpen);
    }

    private sealed class OneOfferStore : SkinDataStore
    {
        public int Reads { get; private set; }

        // The offer rotation moves on with every read: the first read offers a skin, the second none.
        public override SkinData? GetCurrentSkinData() => ++Reads == 1 ? new SkinData() : null;
    }
}
