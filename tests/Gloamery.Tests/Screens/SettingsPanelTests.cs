/*
 * Opens the settings panel over the start screen of a full game world and checks what taps on it
 * do to the clock, touch input, sound, haptics, saved settings and links. Tests build a Panel,
 * which creates the world and loads the gameplay scene, and then call Open, which taps the gear.
 * State that must be there when the scene loads is set earlier, through the Panel's arguments or
 * before it is built. RecordingLauncher takes the place of the platform's URL launcher, so link
 * taps can be read back as a list.
 */
using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Audio;
using Gloamery.Engine.Storage;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Haptics;
using Gloamery.TestKit;
using Gloamery.Tests.Presentation;
using Maltrove.Config;
using Tarnwey;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>The settings panel over the start screen, opened from its gear and driven through taps.</summary>
public sealed class SettingsPanelTests
{
    [Fact]
    public void A_fresh_installation_opens_on_both_switches_on_with_game_time_and_touch_input_stopped()
    {
        using var w = new Panel();
        w.Open();

        // Each switch is a pair of buttons of which one is visible. The visible one is checked
        // through the hierarchy, so its parents must be active too; the other through ActiveSelf,
        // so it must be switched off itself and not merely sit under a hidden parent.
        Assert.True(w.Settings.hapticOnButton!.Node.ActiveInHierarchy);
        Assert.False(w.Settings.hapticOffButton!.Node.ActiveSelf);
        Assert.True(w.Settings.soundOnButton!.Node.ActiveInHierarchy);
        Assert.False(w.Settings.soundOffButton!.Node.ActiveSelf);
        Assert.Equal(0, w.World.Runtime.Clock.TimeScale);
        Assert.False(BraskTools.TouchManager.Instance!.isActive);

        // Game time stands still: a game-time wait started now does not end while the panel is open.
        var before = w.World.Runtime.Clock.Time;
        w.World.StepSeconds(2);
        Assert.Equal(before, w.World.Runtime.Clock.Time);

        w.World.Tap(w.Settings.closeButton!);
        Assert.False(w.Settings.Node.ActiveSelf);
        Assert.Equal(1, w.World.Runtime.Clock.TimeScale);
        Assert.True(BraskTools.TouchManager.Instance.isActive);
        // One more frame lets the restored time scale reach the clock, which must now move past
        // the value it stood at while the panel was open.
        w.World.Step();
        Assert.True(w.World.Runtime.Clock.Time > before);
    }

    [Fact]
    public void Sound_off_stops_every_pooled_sound_and_silences_everything_and_sound_on_brings_the_volume_back()
    {
        using var w = new Panel();
        var source = SoundSourcePooling.instance!.GetObjectFromPool();
        source.Clip = PresentationWorld.Clip("loop", 5);
        // Looping keeps the source from running out by itself, so when IsPlaying turns false below
        // it is the switch that stopped it.
        source.Loop = true;
        source.Play();
        w.Open();

        w.World.Tap(w.Settings.soundOnButton!);
        // Switching off acts in two places: the pooled source is stopped and loses its clip, and
        // the mixer's volume drops to 0, which also covers sounds outside the pool.
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        Assert.Equal(0f, SoundMixer.Current.Volume);
        Assert.True(w.Settings.soundOffButton!.Node.ActiveInHierarchy);
        Assert.False(w.Settings.soundOnButton!.Node.ActiveSelf);
        // The value is read from disk right after the tap, with the panel still open, so the
        // switch has to save at once and not when the panel closes.
        Assert.Equal(0, w.World.SavedOnDisk().Ints["IsSoundActive"]);

        w.World.Tap(w.Settings.soundOffButton);
        Assert.Equal(1f, SoundMixer.Current.Volume);
        Assert.True(w.Settings.soundOnButton.Node.ActiveInHierarchy);
        Assert.Equal(1, w.World.SavedOnDisk().Ints["IsSoundActive"]);
    }

    [Fact]
    public void Every_press_pulses_except_the_one_that_switches_vibration_off()
    {
        using var w = new Panel();
        // A delegate and not a number: each call reads the current count of selection pulses, so
        // the checks below compare running totals with the one taken after opening.
        var selection = () => w.World.Haptics.Count(HapticPulse.Selection);
        w.Open();
        var opened = selection();
        Assert.True(opened >= 1);

        // If opening left the count at 3, it stays 3 after vibration is switched off and after the
        // sound switch is tapped, becomes 4 when vibration is switched on again and 5 on closing.
        // Both vibration taps are therefore judged by the setting they lead to, not by the one
        // they found.
        w.World.Tap(w.Settings.hapticOnButton!);
        Assert.Equal(opened, selection());
        Assert.False(DataManager.Vibration);
        Assert.Equal(0, w.World.SavedOnDisk().Ints["Vibration"]);
        w.World.Tap(w.Settings.soundOnButton!);
        Assert.Equal(opened, selection());

        w.World.Tap(w.Settings.hapticOffButton!);
        Assert.Equal(opened + 1, selection());
        Assert.True(w.Settings.hapticOnButton!.Node.ActiveInHierarchy);
        w.World.Tap(w.Settings.closeButton!);
        Assert.Equal(opened + 2, selection());
    }

    [Fact]
    public void The_panel_reads_the_saved_switches_when_it_first_starts()
    {
        // Panel runs this callback after the world exists and before the scene loads, so the saved
        // zeros are in place by the time the panel first reads them.
        using var w = new Panel(() =>
        {
            SavedSettings.SetInt("Vibration", 0);
            SavedSettings.SetInt("IsSoundActive", 0);
        });
        w.Open();

        Assert.True(w.Settings.hapticOffButton!.Node.ActiveInHierarchy);
        Assert.True(w.Settings.soundOffButton!.Node.ActiveInHierarchy);
        // The saved switch must reach the mixer as well as the buttons, without any tap on the
        // sound switch.
        Assert.Equal(0f, SoundMixer.Current.Volume);
    }

    /// <summary>
    /// For de-DE the entry "DE" matches whatever its case: its own privacy address opens, and its
    /// script address is refused with a warning instead of being replaced by the top-level terms
    /// address. For fr-FR no entry matches, so both top-level addresses open. For pt-BR the entry
    /// "pt" matches by language alone, and neither of its addresses opens.
    /// </summary>
    public static TheoryData<string, string[], string[]> Links => new()
    {
        // device culture, addresses opened by privacy then terms, warnings expected
        { "de-DE", ["https://legal.example/de/privacy"], ["terms of service address \"javascript:alert(1)\" is not opened"] },
        { "fr-FR", ["https://legal.example/privacy", "https://legal.example/terms"], [] },
        { "pt-BR", [], ["privacy policy address \"\" is not opened", "terms of service address \"file:///etc/passwd\" is not opened"] },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_links_open_the_addresses_the_metadata_service_picks_for_the_device_language_and_only_web_addresses(string culture, string[] opened, string[] warnings)
    {
        var config = """
            {
              "core_applicationMetadata": {
                "privacyPolicyUrl": "https://legal.example/privacy",
                "termsOfServiceUrl": "https://legal.example/terms",
                "localizedUrls": [
                  { "isoLanguageCode": "DE", "privacyPolicyUrl": "https://legal.example/de/privacy", "termsOfServiceUrl": "javascript:alert(1)" },
                  { "isoLanguageCode": "pt", "privacyPolicyUrl": "", "termsOfServiceUrl": "file:///etc/passwd" }
                ]
              }
            }
            """;
        // Culture and config loader live outside the test world, so disposing the world does not
        // reset them and the finally block must. Both are changed before the Panel is built, so
        // they already apply when its services start.
        var shipped = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        // The loader ignores the requested name and answers each request with this same text.
        ConfigTools.LoadTextResource = _ => config;
        try
        {
            using var w = new Panel();
            var launcher = w.RecordLinks();
            w.Open();

            w.World.Tap(w.Settings.privacyPolicyButton!);
            w.World.Tap(w.Settings.termsOfUse!);

            Assert.Equal(opened, launcher.Opened);
            // Only warnings that begin with "Settings:" are kept. Comparing the count as well as
            // the texts makes an unexpected extra warning fail, while the order and the
            // surrounding wording stay free.
            var logged = w.World.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Settings:", StringComparison.Ordinal)).Select(l => l.Message).ToList();
            Assert.Equal(warnings.Length, logged.Count);
            Assert.All(warnings, expected => Assert.Contains(logged, l => l.Contains(expected, StringComparison.Ordinal)));
        }
        finally
        {
            CultureInfo.CurrentCulture = shipped;
            ConfigTools.LoadTextResource = Gloamery.Engine.Content.Resources.LoadText;
        }
    }

    [Theory]
    [InlineData("privacy policy")]
    [InlineData("terms of service")]
    public void A_link_with_nothing_to_open_it_says_so_in_the_games_toast_over_the_stopped_panel(string what)
    {
        using var w = new Panel();
        var launcher = w.RecordLinks();
        // With this off, Launch returns false and records nothing, which is why Opened is still
        // empty at the end.
        launcher.Available = false;
        w.Open();

        w.World.Tap(what == "privacy policy" ? w.Settings.privacyPolicyButton! : w.Settings.termsOfUse!);
        // The open panel holds the time scale at 0 during these 0.6 seconds, so the toast can
        // reach full opacity only if its appearance does not depend on game time.
        w.World.StepSeconds(0.6);

        var toast = UIInGameNotification.instance!;
        Assert.Equal($"The {what} could not be opened", toast.txt_notificationText!.Text);
        Assert.True(toast.txt_notificationText.Node.ActiveInHierarchy);
        Assert.Equal(1f, toast.txt_notificationText.Alpha, 2);
        Assert.True(w.Settings.Node.ActiveInHierarchy, "the panel stays open under it");
        Assert.Empty(launcher.Opened);

        // It covers none of the controls on screen, the panel's switches above all.
        var box = toast.notificationPanel!.Node.GetComponent<UiRect>()!.ScreenBox;
        // Nodes without a selectable drop out at the pattern, before their box is read. What
        // remains are interactable controls whose screen box overlaps the toast's, reduced to
        // names so that a failure tells which ones are covered.
        var covered = w.World.Runtime.ActiveScene.AllNodes()
            .Select(n => n.GetComponent<UiSelectable>())
            .Where(c => c is { IsInteractable: true } && !c.Node.GetComponent<UiRect>()!.ScreenBox.Intersect(box).IsEmpty)
            .Select(c => c!.Name);
        Assert.Empty(covered);
    }

    [Fact]
    public void Without_the_metadata_service_the_links_are_off_with_a_warning_and_the_rest_works()
    {
        using var w = new Panel(startServices: false);
        var launcher = w.RecordLinks();
        w.Open();

        Assert.False(w.Settings.privacyPolicyButton!.Interactable);
        Assert.False(w.Settings.termsOfUse!.Interactable);
        // The disabled buttons are tapped all the same, to show that a press on them gets no
        // further and the launcher is not called.
        w.World.Tap(w.Settings.privacyPolicyButton);
        w.World.Tap(w.Settings.termsOfUse);
        Assert.Empty(launcher.Opened);
        Assert.Contains(w.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no application metadata service", StringComparison.Ordinal));

        w.World.Tap(w.Settings.soundOnButton!);
        Assert.False(DataManager.IsSoundActive);
        Assert.Empty(w.World.Errors);
    }

    /// <summary>
    /// Each row runs one step more than the row before it. After step 3 the ad's pause is gone but
    /// the panel's is still held, so the scale stays 0; only step 4 empties the list, and the scale
    /// returns to 0.5.
    /// </summary>
    public static TheoryData<int, string[], double> PauseSteps => new()
    {
        // steps taken (settings open, rewarded ad shown, ad watched and closed, settings closed), pauses held, time scale
        { 1, [UISettings.PauseName], 0 },
        { 2, [UISettings.PauseName, AdManager.PauseName], 0 },
        { 3, [UISettings.PauseName], 0 },
        { 4, [], 0.5 },
    };

    [Theory]
    [MemberData(nameof(PauseSteps))]
    public void Game_time_comes_back_only_with_the_last_pause_and_at_the_speed_it_ran_before(int steps, string[] held, double scale)
    {
        using var w = new Panel(standIns: [new("ads.loadLatencyMs", "100"), new("ads.rewardedSeconds", "2")]);
        // The second action shows the ad immediately, so it has to be loaded before any action
        // runs.
        w.World.StepUntil(() => Velmora.Brightloop.BLSDK.IsRewardedReady("money_claim", false), 10);
        // Set before the first pause is taken, and to a value other than 1, so that restoring the
        // earlier speed can be told apart from resetting it to normal.
        GamePause.SetTimeScale(0.5);
        var rewarded = string.Empty;
        // These are delegates, so building the array runs nothing; the loop below calls the first
        // ones in order, up to the row's step count.
        var actions = new Action[]
        {
            w.Open,
            () => AdManager.Instance!.ShowRewarded("money_claim", () => rewarded = "finished", () => rewarded = "skipped", () => rewarded = "failed"),
            () =>
            {
                // The stepped 2.1 seconds outlast the rewarded length of 2 set above, so closing
                // the ad ends in "finished" and not "skipped". The outcome arrives through a
                // callback, hence the wait after the tap.
                w.World.StepSeconds(2.1);
                var ad = w.World.StandIns.Vendors!.Ads.Screen.Fullscreen!;
                w.World.Tap(ad.View.CloseButton);
                w.World.StepUntil(() => rewarded.Length > 0, 5);
                Assert.Equal("finished", rewarded);
            },
            () => w.World.Tap(w.Settings.closeButton!),
        };

        foreach (var action in actions.Take(steps))
        {
            action();
        }

        // Sequences are compared in order, so the panel's pause must be listed before the ad's.
        Assert.Equal(held, w.World.Runtime.Pauses.Holders);
        Assert.Equal(scale, w.World.Runtime.Clock.TimeScale);
    }

    /// <summary>The shipped gameplay scene at its start screen, with the settings panel one tap away.</summary>
    private sealed class Panel : IDisposable
    {
        /// <summary>
        /// The order matters: the callback needs the world to exist and must come before the scene
        /// load that reads what it wrote. The single frame afterwards lets the start screen's
        /// components start before anything is tapped.
        /// </summary>
        public Panel(Action? beforeLoad = null, bool startServices = true, IEnumerable<KeyValuePair<string, string>>? standIns = null)
        {
            World = new GameTestWorld(startServices: startServices, standInSettings: standIns);
            beforeLoad?.Invoke();
            World.LoadGameScene();
            World.Step();
        }

        public GameTestWorld World { get; }

        /// <summary>
        /// Looked up through the singleton at each use, so it is valid only once the constructor
        /// has loaded the scene.
        /// </summary>
        public UISettings Settings => UIManager.Instance!.UISettings!;

        /// <summary>Taps the start screen's gear and steps a frame, so the panel has started.</summary>
        public void Open()
        {
            // Requires a closed panel, so a second call without closing fails here; the check
            // after the tap shows that the gear alone opened it, before the extra frame.
            Assert.False(Settings.Node.ActiveSelf);
            World.Tap(SceneNode.Find("Settings")!.GetComponent<UiButton>()!);
            Assert.True(Settings.Node.ActiveInHierarchy);
            World.Step();
        }

        /// <summary>
        /// Puts a recorder in place of this runtime's launcher, so that a tapped link opens nothing
        /// on the machine. The caller keeps the returned object to read the addresses or to make
        /// launching fail.
        /// </summary>
        public RecordingLauncher RecordLinks()
        {
            var launcher = new RecordingLauncher();
            World.Runtime.GetModule<AppEnvironmentModule>().UrlLauncher = launcher;
            return launcher;
        }

        public void Dispose() => World.Dispose();
    }

    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<string> Opened { get; } = [];

        /// <summary>False: the machine has nothing to open a web page with.</summary>
        public bool Available { get; set; } = true;

        /// <summary>
        /// Returns false without recording when nothing can open a page. OriginalString keeps the
        /// address as it was written in the config, without the normalising a Uri otherwise
        /// applies, so it can be compared with the literal text.
        /// </summary>
        public bool Launch(Uri address)
        {
            if (!Available)
            {
                return false;
            }

            Opened.Add(address.OriginalString);
            return true;
        }
    }
}
