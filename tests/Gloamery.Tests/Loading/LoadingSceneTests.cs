using Gloamery.Engine;
using Gloamery.Platform.Desktop;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Loading;

/// <summary>The shipped loading scene with the real container and the desktop stand-ins, played headless.</summary>
public sealed class LoadingSceneTests
{
    [Fact]
    public void Configuration_loaded_before_the_second_half_lets_the_game_in_at_its_first_frame()
    {
        using var run = new LoadingRun();
        // The read of GameScene is still held here, so the configuration comes first however fast
        // the worker thread is.
        run.StepUntil(() => run.RemoteConfig!.IsRemoteConfigLoaded);
        Assert.Equal("Loading", run.ActiveScene);

        run.ReadGameScene();
        Assert.True(run.IsActivationAllowed);
        Assert.True(run.Fills.Max() < 0.5f, $"the bar reached {run.Fills.Max()}");

        run.Step();
        Assert.Equal("GameScene", run.ActiveScene);
        Assert.NotNull(LevelManager.Instance);
    }

    [Fact]
    public void Configuration_that_loads_after_two_seconds_of_the_second_half_lets_the_game_in_at_seven_tenths()
    {
        using var run = new LoadingRun(settings: ("remoteConfig.fetchSilent", "true"));
        run.ReadGameScene();
        Assert.Equal(0.5f, run.Fill, 0.002f);

        // The answer lands at the end of the next frame and is seen in the frame after.
        run.Step(117);
        // ReadGameScene has run one frame of the second half; with these 117 and the two the
        // answer needs that makes 120 frames, 2 s at 60 a second, in which the bar goes from 0.5
        // to 0.7.
        run.World.StandIns.Libraries!.RemoteConfig.AnswerSilentFetches();
        run.StepUntil(() => run.FillAtActivation is not null, 10);

        Assert.Equal(0.7f, run.FillAtActivation!.Value, 0.004f);
        run.Step();
        Assert.Equal("GameScene", run.ActiveScene);
    }

    public static TheoryData<string, bool, (string, string)[], string> Answers => new()
    {
        // what happens, services started, stand-in settings, the warning expected ("" for none)
        { "a failed fetch", true, [("remoteConfig.fetchFails", "true")], "" },
        { "a failed initialisation", true, [("remoteConfig.initializeFails", "true")], "" },
        { "a successful fetch without values", true, [("remoteConfig.emptySuccess", "true")], "" },
        { "no service at all", false, [], "there is no remote-configuration service" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Without_values_to_wait_for_the_game_comes_in_after_the_first_half_with_the_built_in_values(string what, bool services, (string, string)[] settings, string warning)
    {
        using var run = new LoadingRun(services, null, settings);
        run.Step(10);
        run.ReadGameScene();
        run.StepUntil(() => run.ActiveScene == "GameScene", 5);

        // A run that was not let in fails here too, because comparing a null fill with 0.5 gives
        // false.
        Assert.True(run.FillAtActivation < 0.5f, $"{what}: the bar's second half ran (bar {run.FillAtActivation})");
        Assert.False(run.RemoteConfig?.IsRemoteConfigLoaded ?? false, what);
        Assert.Equal(60, Tarnwey.RemoteData.INTERSTITIAL_AD_TIME_INTERVAL);
        if (warning.Length > 0)
        {
            Assert.Contains(run.Warnings, w => w.Contains(warning, StringComparison.Ordinal));
        }

        Assert.Empty(run.World.Errors);
    }

    [Fact]
    public void A_silent_back_end_ends_at_the_time_limit_which_stands_still_while_the_privacy_pop_up_holds_the_game()
    {
        using var run = new LoadingRun(settings: ("remoteConfig.fetchSilent", "true"));
        run.ReadGameScene();

        run.Step(120);
        run.World.Runtime.Pauses.Take(PrivacyPopupPanel.PauseName, stopAudio: true);
        // These 3 s pass under the pause and must not count towards the limit; if they did, the
        // wait would be over before the check below.
        run.Step(180);
        run.World.Runtime.Pauses.Release(PrivacyPopupPanel.PauseName);

        // 2 s + 7.9 s counted: still waiting, with a full bar.
        run.Step(474);
        Assert.False(run.IsActivationAllowed);
        Assert.Equal(1f, run.Fill);

        // The count stands at 9.9 s, so 8 frames (0.13 s) carry it past 10 s.
        run.Step(8);
        Assert.True(run.IsActivationAllowed);
        Assert.Contains(run.Warnings, w => w.Contains("no answer within 10 s", StringComparison.Ordinal));
        run.Step();
        Assert.Equal("GameScene", run.ActiveScene);
    }

    [Fact]
    public void First_open_goes_out_once_per_installation_and_only_once_it_reached_the_analytics_service()
    {
        using var data = new ScratchFolder("gloamery-first-open");
        List<string> Run(bool services)
        {
            using var run = new LoadingRun(services, data.Root);
            run.ReadGameScene();
            run.StepUntil(() => run.ActiveScene == "GameScene");
            var sent = run.World.Events.Where(e => e.HandedOver).Select(e => e.Line).ToList();
            run.World.SavedOnDisk();
            return sent;
        }

        // The three runs share one data folder, so their order matters: a start without services
        // must not use up the event, the second sends it, and the third finds it already sent.
        Assert.Empty(Run(services: false));
        Assert.Equal(["first_open_v2"], Run(services: true));
        Assert.Empty(Run(services: true));
    }
}
