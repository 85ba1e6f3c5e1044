using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Audio;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Desktop;
using Gloamery.TestKit;
using Maltrove.Privacy;
using Xunit;

namespace Gloamery.Tests.Privacy;

/// <summary>The first start on a fresh data folder, played as the player does: the privacy pop-up over the loading screen.</summary>
public sealed class FirstStartTests
{
    private static readonly string[] PopupKeys = [.. GameTestWorld.PrivacyPopupConsentKeys];

    private static PrivacyPopupPanel ShownPopup(GameTestWorld world)
    {
        world.StepUntil(() => world.StandIns.Libraries!.PrivacyPopup.Panel.IsShown, 5);
        return world.StandIns.Libraries!.PrivacyPopup.Panel;
    }

    /// <summary>The player's answers in the file as it is (no forced write): what a start after a kill would find.</summary>
    private static Dictionary<string, int> ConsentOnDisk(GameTestWorld world)
    {
        var path = world.Runtime.GetModule<Gloamery.Engine.Storage.SavedSettingsStore>().FilePath;
        return File.Exists(path)
            ? SavedSettingsSnapshot.Read(path).Ints.Where(p => PopupKeys.Contains(p.Key)).ToDictionary()
            : [];
    }

    [Fact]
    public void The_pop_up_stops_the_game_until_Accept_and_the_next_start_asks_nothing()
    {
        using var data = new ScratchFolder("gloamery-first-start");
        var changes = new List<string>();
        using (var world = new GameTestWorld(data.Root, privacyAccepted: false))
        {
            world.LoadScene("Loading");
            world.StepUntil(() => Core.IsInitialized, 5);
            Core.GetService<IConsentService>()!.ConsentStatusChanged += (t, s) => changes.Add($"{t}={s}");
            var panel = ShownPopup(world);
            var view = panel.View!;

            // Game time and sound stand still; frames, drawing and the pop-up's input go on.
            Assert.True(GamePause.IsHeld(PrivacyPopupPanel.PauseName));
            Assert.True(SoundMixer.Current.IsPaused);
            var gameTime = GameClock.TimeAsDouble;
            world.StepSeconds(1);
            Assert.Equal(gameTime, GameClock.TimeAsDouble);
            Assert.Equal("Important Notice", view.Title.Text);
            Assert.Equal("Accept & Continue", world.FindText("Accept & Continue").GetComponentInChildren<Gloamery.Engine.Ui.UiText>()!.Text);

            // Closing is not consent: a press beside the card or Escape shows the cancel message only.
            world.Host.Tap(20, 20);
            Assert.True(view.CancelMessage.Node.ActiveInHierarchy);
            world.Host.PressBack();
            world.StepSeconds(0.5);
            Assert.True(panel.IsShown);
            Assert.Empty(ConsentOnDisk(world));

            world.Tap(view.AcknowledgeButton);
            world.Step(2);

            Assert.False(panel.IsShown);
            Assert.False(GamePause.IsPaused);
            Assert.False(SoundMixer.Current.IsPaused);
            Assert.Equal(["AdvertisingIdentifier=Denied", "PrivacyPolicy=Granted", "Analytics=Granted", "Profiling=Granted", "Over16YearsOld=Granted"], changes);
            var saved = ConsentOnDisk(world);
            Assert.All(PopupKeys, k => Assert.Equal(1, saved[k]));
            Assert.Equal(ConsentStatus.Denied, Core.GetService<IConsentService>()!.GetConsentStatus(ConsentType.AdvertisingIdentifier));
            world.StepSeconds(0.5);
            Assert.True(GameClock.TimeAsDouble > gameTime);
        }

        using (var again = new GameTestWorld(data.Root, privacyAccepted: false))
        {
            again.LoadScene("Loading");
            again.StepSeconds(3);
            Assert.False(again.StandIns.Libraries!.PrivacyPopup.Panel.IsShown);
            Assert.False(GamePause.IsPaused);
            Assert.Equal(ConsentStatus.Granted, Core.GetService<IConsentService>()!.GetConsentStatus(ConsentType.Analytics));
            Assert.Empty(again.Errors);
        }
    }

    [Fact]
    public void Quitting_while_the_pop_up_shows_records_nothing_and_the_next_start_asks_again()
    {
        using var data = new ScratchFolder("gloamery-first-start");
        using (var world = new GameTestWorld(data.Root, privacyAccepted: false))
        {
            world.LoadScene("Loading");
            ShownPopup(world);
        }

        using var again = new GameTestWorld(data.Root, privacyAccepted: false);
        Assert.Empty(ConsentOnDisk(again));
        again.LoadScene("Loading");
        Assert.True(ShownPopup(again).IsShown);
    }

    [Fact]
    public void The_links_open_the_configured_pages_in_the_system_browser()
    {
        using var world = new GameTestWorld(privacyAccepted: false);
        var opened = new RecordingUrlLauncher();
        world.Runtime.GetModule<AppEnvironmentModule>().UrlLauncher = opened;
        world.LoadScene("Loading");
        var view = ShownPopup(world).View!;

        world.Tap(view.PrivacyPolicyButton);
        world.Tap(view.TermsOfServiceButton);

        Assert.Equal(["https://legal.maltrove.example/gloamery/privacy-policy", "https://legal.maltrove.example/gloamery/terms-of-service"], opened.Opened);
    }

    /// <summary>On a machine where no program opens web pages, a link button says so on the pop-up, as the settings panel does.</summary>
    [Theory]
    [InlineData("Privacy Policy", "The privacy policy could not be opened")]
    [InlineData("Terms of Service", "The terms of service could not be opened")]
    public void A_link_that_nothing_can_open_says_so_above_the_card_and_the_pop_up_stays(string button, string told)
    {
        using var world = new GameTestWorld(privacyAccepted: false);
        world.Runtime.GetModule<AppEnvironmentModule>().UrlLauncher = new XdgOpenLauncher { Program = "gloamery-no-such-opener" };
        world.LoadScene("Loading");
        var panel = ShownPopup(world);
        var view = panel.View!;
        Assert.False(view.NoticePanel.Node.ActiveInHierarchy);

        world.TapText(button);

        Assert.True(view.NoticePanel.Node.ActiveInHierarchy);
        Assert.Equal(told, view.Notice.Text);
        var notice = view.NoticePanel.Node.GetComponent<UiRect>()!.ScreenBox;
        Assert.All(
            new[] { view.PrivacyPolicyButton, view.TermsOfServiceButton, view.AcknowledgeButton },
            b => Assert.True(b.Node.GetComponent<UiRect>()!.ScreenBox.Intersect(notice).IsEmpty, $"the notice covers {b.Name}"));
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("gloamery-no-such-opener could not be started", StringComparison.Ordinal));

        // It goes after its time, with the game's time stopped; the pop-up waits on.
        world.StepSeconds(PrivacyPopupPanel.NoticeSeconds + 0.1);
        Assert.False(view.NoticePanel.Node.ActiveInHierarchy);
        Assert.True(panel.IsShown);
    }

    [Fact]
    public void A_device_library_that_never_answers_delays_the_pop_up_by_its_time_limits_only()
    {
        using var world = new GameTestWorld(privacyAccepted: false, standInSettings: [new("advertisingIdentifier.neverAnswers", "true")]);
        world.LoadScene("Loading");

        // Two waits (the start-up one and the ask's own) of five real seconds each, then the pop-up.
        world.StepSeconds(9.5);
        Assert.False(world.StandIns.Libraries!.PrivacyPopup.Panel.IsShown);
        Assert.True(ShownPopup(world).IsShown);
        Assert.Equal(2, world.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("got no advertising identifier answer from the device within 5 s", StringComparison.Ordinal)));
        Assert.Equal(ConsentStatus.Unknown, Core.GetService<IConsentService>()!.GetConsentStatus(ConsentType.AdvertisingIdentifier));
    }

    // A device library that never answers holds the pop-up back ten seconds: the start screen is
    // there first, and a player who taps PLAY meanwhile plays the level with consent undecided.
    [Fact]
    public void A_level_played_before_a_late_pop_up_and_quit_there_sends_its_once_only_events_after_the_next_start_s_accept()
    {
        using var data = new ScratchFolder("gloamery-first-start");
        string settingsFile;
        using (var world = new GameTestWorld(data.Root, privacyAccepted: false, standInSettings: [new("advertisingIdentifier.neverAnswers", "true")]))
        {
            settingsFile = world.Runtime.GetModule<Gloamery.Engine.Storage.SavedSettingsStore>().FilePath;
            world.LoadScene("Loading");
            world.StepUntil(() => UIManager.Instance?.UIGameStart?.startButton is { Node.ActiveInHierarchy: true }, 5);
            Assert.False(world.StandIns.Libraries!.PrivacyPopup.Panel.IsShown);
            new Analytics.EpisodePlay(world).Play();
            world.StepUntil(() => world.StandIns.Libraries!.PrivacyPopup.Panel.IsShown, 15);

            // Handed over, held by the library behind the pop-up; the player quits there.
            Assert.Contains("episode_start", world.EventLines);
            Assert.Contains("level_start:E01_L01", world.EventLines);
            Assert.Empty(world.Journal("analytics.jsonl"));
        }

        string[] onceOnly = ["IsEpisodeStart_", "IsLevelStartSent_", "IsStageStartSent_", "IsStageCompletedSent_"];
        Assert.DoesNotContain(SavedSettingsSnapshot.Read(settingsFile).Ints.Keys, k => onceOnly.Any(p => k.StartsWith(p, StringComparison.Ordinal)));

        using var again = new GameTestWorld(data.Root, privacyAccepted: false);
        var next = new Analytics.EpisodePlay(again);
        next.FirstStart();
        next.Play();
        again.StepSeconds(1);
        Assert.Equal(["episode_start", "level_start:E01_L01"], again.EventLines.Where(l => l is "episode_start" or "level_start:E01_L01"));
        var journaled = again.Journal("analytics.jsonl").Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Contains("episode_start", journaled);
        Assert.Contains("level_start", journaled);
        var saved = again.SavedOnDisk();
        Assert.Equal(1, saved.Ints["IsEpisodeStart_1"]);
        Assert.Equal(1, saved.Ints["IsLevelStartSent_1_1"]);
    }

    /// <summary>
    /// The window runs the loading screen's frames as fast as it can and shows one each sixtieth of a
    /// second. A click where Accept is, read after the pop-up was made but before any frame showed it,
    /// is no consent (the player clicked at the loading screen); the same click once the pop-up has
    /// been on screen is.
    /// </summary>
    [Fact]
    public void A_click_where_Accept_is_before_the_pop_up_was_on_screen_gives_no_consent()
    {
        using var world = new GameTestWorld(privacyAccepted: false);
        var panel = world.StandIns.Libraries!.PrivacyPopup.Panel;
        var lastShown = 0.0;
        var shownFrames = 0;
        bool Frame()
        {
            world.Runtime.RunFrame(FastFrameSeconds);
            if (world.Runtime.Clock.UnscaledTime - lastShown < 1.0 / 60)
            {
                world.Runtime.FrameNotShown();
                return false;
            }

            lastShown = world.Runtime.Clock.UnscaledTime;
            shownFrames++;
            return true;
        }

        void Click(Vector2 at)
        {
            world.Host.Pointer.Press(at.X, at.Y);
            Frame();
            world.Host.Pointer.Release();
            Frame();
            Frame();
        }

        world.LoadScene("Loading");
        var shownFrame = false;
        for (var i = 0; i < 100_000 && !panel.IsShown; i++)
        {
            shownFrame = Frame();
        }

        Assert.True(panel.IsShown);
        Assert.False(shownFrame, "the frame that made the pop-up was put on screen");
        var accept = UiHostExtensions.ScreenCenterOf(panel.View!.AcknowledgeButton.Node.GetComponent<UiRect>()!);
        var shownBefore = shownFrames;
        Frame();
        Click(accept);
        Assert.Equal(shownBefore, shownFrames);
        Assert.True(panel.IsShown, "a click on a pop-up never shown accepted it");

        while (!Frame())
        {
        }

        Frame();
        Click(accept);
        world.Step(2);
        Assert.False(panel.IsShown);
        Assert.All(PopupKeys, k => Assert.Equal(1, ConsentOnDisk(world)[k]));
    }

    // A frame of a machine that runs the loading screen at five thousand frames a second.
    private const double FastFrameSeconds = 1.0 / 5000;

    private sealed class RecordingUrlLauncher : IUrlLauncher
    {
        public List<string> Opened { get; } = [];

        public bool Launch(Uri address)
        {
            Opened.Add(address.OriginalString);
            return true;
        }
    }
}
