/*
 * Plays the test episode headless and compares the game events in the analytics journal with a
 * table of expected lines. A row names a scenario and one line; `Journal` plays the scenario in a
 * fresh world on first request and keeps the resulting lines in the static `Played` for the
 * scenario's other rows. The remaining tests build their own worlds and follow the privacy pop-up:
 * what is held back until it is accepted, what is sent once over several starts on one data
 * folder, and when the loading time limit counts.
 */
using Gloamery.Engine;
using Gloamery.TestKit;
using Maltrove.Firebase;
using Xunit;

namespace Gloamery.Tests.Analytics;

/// <summary>
/// The game's analytics events as the analytics journal records them, produced by playing the test
/// episode. <see cref="Rows"/> is the one table of them: a screen, skin or episode that sends an event
/// adds its row here (and, when no scenario reaches it yet, a scenario to <see cref="Scenarios"/>).
/// </summary>
public sealed class GameEventJournalTests
{
    /// <summary>How each scenario is played, from a first start on a fresh installation.</summary>
    private static readonly Dictionary<string, Action<EpisodePlay>> Scenarios = new()
    {
        ["first start"] = play => play.FirstStart(),
        ["episode won"] = play =>
        {
            play.FirstStart();
            play.Play();
            play.Choose(1);
            Assert.True(play.WaitForLevelEnd());
            // NextLevel also subscribes to the new level's manager. Without it the second wait
            // would have no listener and would run out. The second level needs neither a tap on
            // play nor a choice.
            play.NextLevel();
            Assert.True(play.WaitForLevelEnd());
        },
        ["mini-game lost"] = play =>
        {
            play.FirstStart();
            play.Play();
            // This has to come after Play, when the level's node can be found, and before the
            // mini-game ends. No choice follows, because the level already fails in stage S02 and
            // the choice belongs to S03.
            EpisodePlay.LoseTheMiniGame("Lock Game");
            Assert.False(play.WaitForLevelEnd());
        },
        ["wrong choice"] = play =>
        {
            play.FirstStart();
            play.Play();
            play.Choose(2);
            Assert.False(play.WaitForLevelEnd());
        },
        ["rewind"] = play =>
        {
            play.FirstStart();
            play.Play();
            play.Choose(2);
            Assert.False(play.WaitForLevelEnd());
            // Nothing is stepped after the tap, so the journal is read in the state the tap leaves
            // it in.
            play.TapRewind();
        },
        ["hint"] = play =>
        {
            play.FirstStart();
            play.Play();
            // No Choose here: using the hint selects the first option itself, which is why this
            // scenario has a row for option_select with O01.
            play.UseTheHint();
            Assert.True(play.WaitForLevelEnd());
        },
        ["skip"] = play =>
        {
            play.FirstStart();
            play.Play();
            // The button is tapped as soon as it shows, while the level is still in its first
            // stage, hence S01 in the expected row.
            play.TapSkip();
        },
    };

    /// <summary>
    /// Journal lines by scenario, filled by `Journal`. It is static because xUnit creates a new
    /// instance of the class for each row, and it needs no lock because the assembly turns parallel
    /// tests off.
    /// </summary>
    private static readonly Dictionary<string, List<string>> Played = [];

    /// <summary>
    /// The whole line is compared, so parameters must stand in the order the journal holds them. A
    /// new event's name must also be in `EpisodePlay.GameEventNames`; otherwise JournalEvents
    /// filters it out and its row counts 0.
    /// </summary>
    public static TheoryData<string, string> Rows => new()
    {
        // scenario, the event as the journal holds it
        { "first start", "first_open_v2{}" },
        { "episode won", "episode_start{episode=E01}" },
        { "episode won", "level_start{full_details=E01_L01, episode=E01, level=L01}" },
        { "episode won", "stage_start{full_details=E01_L01_S01, episode=E01, level=L01, stage=S01}" },
        { "episode won", "stage_complete{full_details=E01_L01_S02, episode=E01, level=L01, stage=S02}" },
        { "episode won", "option_select{option=E01_L01_S03_O01}" },
        { "episode won", "level_complete{full_details=E01_L01, episode=E01, level=L01}" },
        { "episode won", "level_start{full_details=E01_L02, episode=E01, level=L02}" },
        { "episode won", "level_complete{full_details=E01_L02, episode=E01, level=L02}" },
        { "episode won", "episode_complete{episode=E01}" },
        { "mini-game lost", "level_fail{full_details=E01_L01_S02, episode=E01, level=L01, stage=S02}" },
        { "mini-game lost", "stage_fail{full_details=E01_L01_S02, episode=E01, level=L01, stage=S02}" },
        { "wrong choice", "option_select{option=E01_L01_S03_O02}" },
        { "wrong choice", "level_fail{full_details=E01_L01_S03, episode=E01, level=L01, stage=S03}" },
        { "skip", "skip_button_click{full_details=E01_L01_S01, episode=E01, level=L01, stage=S01}" },
        { "hint", "hint_button_click{full_details=E01_L01_S03, episode=E01, level=L01, stage=S03}" },
        { "hint", "option_select{option=E01_L01_S03_O01}" },
        { "rewind", "retry_button_click{full_details=E01_L01_S03, episode=E01, level=L01, stage=S03}" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Playing_the_episode_puts_the_event_in_the_analytics_journal_with_its_parameters(string scenario, string expected)
    {
        var journal = Journal(scenario);
        // Exactly one match is required, so an event sent twice fails like a missing one. The
        // message lists the scenario's whole journal to show which of the two happened.
        Assert.True(journal.Count(e => e == expected) == 1, $"'{expected}' in the journal of '{scenario}': {string.Join(" | ", journal)}");
    }

    [Fact]
    public void Nothing_of_the_game_reaches_the_journal_before_the_player_accepts_and_nothing_sent_meanwhile_is_lost()
    {
        using var world = new GameTestWorld(privacyAccepted: false);
        var play = new EpisodePlay(world);
        world.LoadScene("Loading");
        world.StepUntil(() => play.PopupShown, 10);
        world.StepSeconds(3);
        // Shows that the analytics service is already running, so the empty journal below comes
        // from the missing consent and not from a service that has yet to start.
        Assert.True(Core.GetService<IFirebaseService>()!.IsInitialized);
        Assert.False(DataManager.IsFirstOpen);
        // The raw journal is checked here, not JournalEvents, so an entry from the ad SDK would
        // fail this as well.
        Assert.Empty(world.Journal("analytics.jsonl"));

        world.Tap(world.StandIns.Libraries!.PrivacyPopup.Panel.View!.AcknowledgeButton);
        world.Step(2);
        // Comparing the full list proves both halves of the test's name: the event held back
        // arrives after the tap, and no other game event comes with it.
        Assert.Equal(["first_open_v2{}"], play.JournalEvents());
        Assert.True(DataManager.IsFirstOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_only_events_reach_the_journal_exactly_once_whether_the_first_start_is_accepted_or_quit_at_the_pop_up(bool quitAtThePopUpFirst)
    {
        using var data = new ScratchFolder("gloamery-once-popup");
        // Both cases make three starts on the same folder. "quit" leaves with the pop-up still up,
        // "accept" taps it, and "again" starts with the consent already given.
        var starts = quitAtThePopUpFirst ? new[] { "quit", "accept", "again" } : ["accept", "again", "again"];
        foreach (var start in starts)
        {
            // Disposed at the end of each pass, so one start is over before the next one opens the
            // same folder.
            using var world = new GameTestWorld(data.Root, privacyAccepted: start == "again");
            var play = new EpisodePlay(world);
            world.LoadScene("Loading");
            if (start == "again")
            {
                world.StepSeconds(3);
            }
            else
            {
                world.StepUntil(() => play.PopupShown, 10);
                world.StepSeconds(3);
                if (start == "accept")
                {
                    world.Tap(world.StandIns.Libraries!.PrivacyPopup.Panel.View!.AcknowledgeButton);
                    world.Step(2);
                }
            }

            world.SavedOnDisk();
        }

        using var last = new GameTestWorld(data.Root);
        // Filtered by kind only: "no_tablet" is not among the game's own event names, so
        // JournalEvents would drop it.
        var names = last.Journal("analytics.jsonl").Where(r => r.GetProperty("kind").GetString() == "event").Select(r => r.GetProperty("name").GetString()).ToList();
        Assert.Equal(1, names.Count(n => n == "first_open_v2"));
        Assert.Equal(1, names.Count(n => n == "no_tablet"));
    }

    [Fact]
    public void An_event_sent_once_is_in_the_journal_once_however_often_and_over_how_many_starts_it_is_asked_for()
    {
        using var data = new ScratchFolder("gloamery-once");
        // Two starts with two requests each make four requests for a single entry. The second call
        // covers repeats within a run, the second start covers repeats across runs.
        for (var start = 0; start < 2; start++)
        {
            using var world = new GameTestWorld(data.Root);
            world.StepUntil(() => Core.IsInitialized, 5);
            var analytics = Core.GetService<IFirebaseService>()!;
            analytics.LogEventOnce("tutorial_done");
            analytics.LogEventOnce("tutorial_done");
            world.SavedOnDisk();
        }

        using var last = new GameTestWorld(data.Root);
        Assert.Single(last.Journal("analytics.jsonl"), r => r.GetProperty("name").GetString() == "tutorial_done");
    }

    [Fact]
    public void The_loading_time_limit_waits_while_the_pop_up_is_up_and_counts_once_it_is_accepted()
    {
        // The silent fetch leaves the remote configuration unanswered, so only the time limit can
        // end the loading screen.
        using var world = new GameTestWorld(privacyAccepted: false, standInSettings: [new("remoteConfig.fetchSilent", "true")]);
        var play = new EpisodePlay(world);
        world.LoadScene("Loading");
        world.StepUntil(() => play.PopupShown, 10);
        // With the scene read finished first, a slow disk read cannot be what keeps the loading
        // screen up in the checks below.
        play.WaitForTheGameSceneRead();
        // Twice the 10 s limit passes with the pop-up up. If that time counted, the game scene
        // would be active by now.
        world.StepSeconds(20);
        Assert.Equal("Loading", world.Runtime.ActiveScene.Name);

        world.Tap(world.StandIns.Libraries!.PrivacyPopup.Panel.View!.AcknowledgeButton);
        // 9 s after the tap is just short of the limit, so still being on the loading screen shows
        // that the count began at acceptance. The scene change must then follow shortly, around
        // the 10 s mark.
        world.StepSeconds(9);
        Assert.Equal("Loading", world.Runtime.ActiveScene.Name);
        world.StepUntil(() => world.Runtime.ActiveScene.Name == "GameScene", 2);
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no answer within 10 s", StringComparison.Ordinal));
    }

    private static List<string> Journal(string scenario)
    {
        // A scenario is stored only after it has played to its end. If one of its asserts fails,
        // nothing is kept and the scenario's next row plays it again.
        if (!Played.TryGetValue(scenario, out var journal))
        {
            using var world = new GameTestWorld(privacyAccepted: false);
            var play = new EpisodePlay(world);
            Scenarios[scenario](play);
            // The lines are plain strings in a finished list, so they remain usable after the
            // world is disposed.
            journal = play.JournalEvents();
            Played[scenario] = journal;
        }

        return journal;
    }
}
