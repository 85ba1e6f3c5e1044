/*
 * Sends events through EventManager and checks what was recorded, which text forms the ids take,
 * and when an event is held back. Once-only events leave a flag in the saved settings, and much of
 * the file is about when that flag is written: not in a replay, not without a working analytics
 * service, and not before the privacy pop-up is accepted. The classes differ in the world they
 * start: full services, none at first, one whose start fails, and one with the pop-up unanswered.
 */
using Gloamery.Engine.Storage;
using Gloamery.TestKit;
using Maltrove.Firebase;
using Tarnwey;
using Xunit;

namespace Gloamery.Tests.Services;

/// <summary>The game's analytics events as the analytics service receives them, on the shipped gameplay scene.</summary>
public sealed class GameEventTests : IDisposable
{
    private readonly GameTestWorld world = new();

    public GameEventTests()
    {
        world.LoadGameScene();
        world.Step();
    }

    private EpisodeData Episode => LevelManager.Instance!.currentEpisode!;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Ids are padded to at least two digits and never cut: 4 becomes L04, 12 becomes E12 and 123
    /// becomes E123. A skin's character is put in capitals, and a missing one leaves its place
    /// empty, which gives the double underscore.
    /// </summary>
    public static TheoryData<string, Action, string> Texts => new()
    {
        { "two-digit episode", () => EventManager.EpisodeStartEvent(12), "episode_start{episode=E12}" },
        { "three-digit episode", () => EventManager.EpisodeCompleteEvent(123), "episode_complete{episode=E123}" },
        { "level", () => EventManager.LevelStartEvent(1, 4), "level_start{full_details=E01_L04, episode=E01, level=L04}" },
        { "stage", () => EventManager.StageStartEvent(1, 4, 2), "stage_start{full_details=E01_L04_S02, episode=E01, level=L04, stage=S02}" },
        { "option", () => EventManager.OptionSelect(1, 4, 2, 2), "option_select{option=E01_L04_S02_O02}" },
        { "skin", () => EventManager.SkinPurchase("Amber", 3), "skin_purchase{skin=SKIN_AMBER_03}" },
        { "skin without a character", () => EventManager.SkinPurchase(null, 12), "skin_purchase{skin=SKIN__12}" },
        { "first open", EventManager.FirstOpen, "first_open_v2{}" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Events_carry_their_ids_in_the_fixed_text_forms(string what, Action send, string expected)
    {
        send();
        // Compares the whole list, so an extra event fails as well; the row's name in the message
        // tells which case it was.
        Assert.True(Lines().SequenceEqual([expected]), $"{what}: {string.Join(" | ", Lines())}");
    }

    [Fact]
    public void A_flag_follows_the_ids_of_its_event_so_a_level_start_sent_before_the_saved_level_moves_on_is_not_sent_again()
    {
        // The saved level has to differ from the level sent next, or the test could not tell which
        // of the two the flag follows.
        Assert.Equal(1, Episode.CurrentLevel);
        EventManager.LevelStartEvent(Episode.episodeId, 2);
        Episode.CurrentLevel = 2;
        // A flag kept under the saved level would have been written for level 1, and this second
        // send would go out.
        EventManager.LevelStartEvent(Episode.episodeId, 2);
        // Level 1 has not been sent under its own ids yet, so it still goes out.
        EventManager.LevelStartEvent(Episode.episodeId, 1);

        Assert.Equal(["level_start:E01_L02", "level_start:E01_L01"], world.EventLines);
        Assert.Equal(1, SavedSettings.GetInt("IsLevelStartSent_1_2"));
    }

    [Fact]
    public void Once_only_events_go_out_once_per_episode_level_and_stage_and_level_fail_travels_with_stage_fail()
    {
        // The second round repeats the same ids and must add nothing.
        for (var round = 0; round < 2; round++)
        {
            EventManager.LevelFailEvent(1, 4, 2);
            EventManager.StageFailEvent(1, 4, 2);
            EventManager.StageStartEvent(1, 4, 2);
            EventManager.StageCompleteEvent(1, 4, 2);
            EventManager.LevelCompleteEvent(1, 4);
            // The option number changes from 1 to 2 while the stage stays the same. The second is
            // still held back, so the guard is per stage and not per option.
            EventManager.OptionSelect(1, 4, 2, round + 1);
        }

        // Another stage of the same level has its own flag.
        EventManager.StageStartEvent(1, 4, 3);
        Assert.Equal(
            ["level_fail:E01_L04_S02", "stage_fail:E01_L04_S02", "stage_start:E01_L04_S02", "stage_complete:E01_L04_S02", "level_complete:E01_L04", "option_select", "stage_start:E01_L04_S03"],
            world.EventLines);
        // Index 5 is the one option_select, and it holds the first round's choice.
        Assert.Equal("E01_L04_S02_O01", world.Events[5].Parameters["option"]);
    }

    [Fact]
    public void Button_events_go_out_on_every_press_and_nothing_goes_out_in_a_replay()
    {
        for (var i = 0; i < 3; i++)
        {
            EventManager.SkipEvent(1, 1, 2);
        }

        EventManager.HintEvent(1, 1, 2);
        EventManager.RetryEvent(1, 1, 2);
        // Three skips, one hint and one retry: repeated ids do not hold these back.
        Assert.Equal(5, world.Events.Count);
        world.ClearEvents();

        // Two separate signs of a replay are tried in turn: the flow state first, then a completed
        // episode. The state goes back to none in between, so the second half rests on the episode
        // alone.
        GameStateController.currentGameFlowState = GameFlowState.playAgain;
        SendEveryGuardedEvent();
        GameStateController.currentGameFlowState = GameFlowState.none;
        Episode.IsEpisodeComplete = true;
        SendEveryGuardedEvent();

        Assert.Empty(world.Events);
        // An event held back in a replay must not set its flag either, or the real one would be
        // lost later.
        Assert.False(SavedSettings.HasKey("IsLevelStartSent_1_1"));
    }

    private static void SendEveryGuardedEvent()
    {
        EventManager.LevelStartEvent(1, 1);
        EventManager.LevelCompleteEvent(1, 1);
        EventManager.LevelFailEvent(1, 1, 1);
        EventManager.StageStartEvent(1, 1, 1);
        EventManager.StageCompleteEvent(1, 1, 1);
        EventManager.StageFailEvent(1, 1, 1);
        EventManager.SkipEvent(1, 1, 1);
        EventManager.HintEvent(1, 1, 1);
        EventManager.RetryEvent(1, 1, 1);
        EventManager.OptionSelect(1, 1, 1, 1);
    }

    /// <summary>
    /// Writes each event as name{key=value, ...}, with the parameters in the order they were
    /// recorded.
    /// </summary>
    private List<string> Lines() =>
        world.Events.Select(e => e.Name + "{" + string.Join(", ", e.Parameters.Select(p => p.Key + "=" + p.Value)) + "}").ToList();
}

/// <summary>Events with no started analytics service to hand them to.</summary>
public sealed class GameEventsWithoutAnalyticsTests
{
    [Fact]
    public void An_event_that_found_no_analytics_service_leaves_its_flag_unset_so_it_goes_out_once_there_is_one()
    {
        using var data = new ScratchFolder("gloamery-events");
        // This world must be closed before the next one opens on the same folder, so that the
        // second starts from what the first one saved.
        using (var bare = new GameTestWorld(data.Root, startServices: false))
        {
            bare.LoadGameScene();
            EventManager.LevelStartEvent(1, 1);
            EventManager.StageStartEvent(1, 1, 1);
            // The events are recorded but marked as not handed over, which is what keeps their
            // flags unset.
            Assert.Equal([false, false], bare.Events.Select(e => e.HandedOver));
            Assert.False(bare.SavedOnDisk().Has("IsLevelStartSent_1_1"));
        }

        using var world = new GameTestWorld(data.Root);
        world.LoadGameScene();
        EventManager.LevelStartEvent(1, 1);
        EventManager.StageStartEvent(1, 1, 1);
        // The same ids as in the first run go out now; flags left behind there would have silenced
        // them for good.
        Assert.Equal(["level_start:E01_L01", "stage_start:E01_L01_S01"], world.EventLines);
        Assert.All(world.Events, e => Assert.True(e.HandedOver));
    }

    [Fact]
    public void An_analytics_service_that_did_not_start_is_not_handed_events()
    {
        using var world = new FrameworkWorld(typeof(BrokenAnalyticsService));
        // The container still returns a service whose start threw, so finding one is not proof
        // that it works.
        var service = (BrokenAnalyticsService)global::Core.GetService<IFirebaseService>()!;
        EventManager.LevelStartEvent(1, 1);
        // Every logging method of the service adds to this list, so an empty one proves that
        // nothing was handed over.
        Assert.Empty(service.Logged);
        Assert.False(SavedSettings.HasKey("IsLevelStartSent_1_1"));
    }
}

/// <summary>Events sent while the privacy pop-up is still unanswered: held by the analytics library.</summary>
public sealed class GameEventsBehindThePopUpTests
{
    [Fact]
    public void A_once_only_event_goes_out_once_in_the_run_and_its_flag_is_written_when_the_pop_up_is_accepted()
    {
        using var world = new GameTestWorld(privacyAccepted: false);
        world.LoadGameScene();
        var panel = world.StandIns.Libraries!.PrivacyPopup.Panel;
        world.StepUntil(() => panel.IsShown, 5);
        // The second round must be held back although no flag is on disk yet, so the run itself
        // has to remember what was sent.
        for (var round = 0; round < 2; round++)
        {
            EventManager.LevelFailEvent(1, 4, 2);
            EventManager.StageFailEvent(1, 4, 2);
            EventManager.StageStartEvent(1, 4, 2);
        }

        string[] once = ["level_fail:E01_L04_S02", "stage_fail:E01_L04_S02", "stage_start:E01_L04_S02"];
        Assert.Equal(once, world.EventLines);
        // Nothing is delivered while the pop-up is open. A flag written now would lose the event
        // if the game closed before the answer.
        Assert.False(world.SavedOnDisk().Has("IsStageStartSent_1_4_2"));

        world.Tap(panel.View!.AcknowledgeButton);
        world.Step(2);

        var saved = world.SavedOnDisk();
        Assert.Equal(1, saved.Ints["IsStageFailedSent_1_4_2"]);
        Assert.Equal(1, saved.Ints["IsStageStartSent_1_4_2"]);
        // Other events may be in the journal too, so only these three names are compared: each
        // arrives once and in the order it was sent.
        Assert.Equal(["level_fail", "stage_fail", "stage_start"], world.Journal("analytics.jsonl").Select(e => e.GetProperty("name").GetString()).Where(n => n is "level_fail" or "stage_fail" or "stage_start"));
    }
}

/// <summary>An analytics service whose start fails; it remembers what it was handed anyway.</summary>
internal sealed class BrokenAnalyticsService : Maltrove.CoreService, IFirebaseService
{
    public List<string> Logged { get; } = [];

    public string AppInstanceId { get; set; } = string.Empty;

    public void LogEvent(string eventName) => Logged.Add(eventName);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters) => Logged.Add(eventName);

    /// <summary>
    /// Records each call without dropping repeats, so that no hand-over can go unseen.
    /// </summary>
    public void LogEventOnce(string eventName) => Logged.Add(eventName);

    /// <summary>Its start failed: nothing it is handed is ever delivered.</summary>
    public void WhenDelivered(Action delivered)
    {
    }

    public void SetConsent(bool hasConsent)
    {
    }

    public void SetUserId(string userID)
    {
    }

    public void SetUserPropertyString(string name, string propertyString)
    {
    }

    /// <summary>
    /// The throw is what makes the start fail; the container is expected to carry on with the
    /// service marked as not started.
    /// </summary>
    protected override void Initialize() => throw new InvalidOperationException("the device library is missing");

    protected override void Deinitialize()
    {
    }
}
