/*
 * Checks the pause bookkeeping of a headless host's runtime: named holders stop game time, and a
 * chosen speed waits behind them. Each test takes or releases names through Pauses, steps the host
 * by real seconds, then reads the outcome from the static GameClock and SoundMixer.Current.
 * Nothing moves between steps, so the order of take, step and release is what each test is about.
 */
using Gloamery.Engine.Audio;
using Xunit;

namespace Gloamery.Engine.Tests.Time;

public sealed class PauseOwnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so holders and speed never
    /// carry over from one case to the next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private PauseOwner Pauses => _host.Runtime.Pauses;

    /// <summary>
    /// Measures a difference rather than an absolute time, so game time already run does not
    /// matter. At speed 0.5, one real second returns 0.5; while a name is held it returns 0.
    /// </summary>
    private double GameSecondsOver(double realSeconds)
    {
        var before = GameClock.TimeAsDouble;
        _host.StepSeconds(realSeconds);
        return GameClock.TimeAsDouble - before;
    }

    [Fact]
    public void Game_time_stops_until_the_last_holder_releases_and_then_runs_at_the_speed_it_had()
    {
        Pauses.SetTimeScale(0.5);
        Assert.True(Pauses.Take("SettingsPanel", stopAudio: false));
        Assert.True(Pauses.Take("FullscreenAd", stopAudio: true));
        Assert.Equal(0, GameSecondsOver(1), 3);

        Assert.True(Pauses.Release("SettingsPanel"));
        Assert.Equal(0, GameSecondsOver(1), 3);
        Assert.Equal(["FullscreenAd"], Pauses.Holders);

        Assert.True(Pauses.Release("FullscreenAd"));
        Assert.False(Pauses.IsPaused);
        Assert.Equal(0.5, GameSecondsOver(1), 3);
    }

    [Fact]
    public void A_speed_chosen_while_paused_is_the_one_game_time_returns_to()
    {
        Pauses.Take("Market", stopAudio: false);
        // The new speed is stored but not applied: the scale reads 0 until the last release, then
        // 2.
        Pauses.SetTimeScale(2);
        Assert.Equal(0f, GameClock.TimeScale);
        Pauses.Release("Market");
        Assert.Equal(2f, GameClock.TimeScale);
    }

    [Fact]
    public void Names_are_held_once_so_taking_twice_or_releasing_what_is_not_held_changes_nothing()
    {
        Assert.True(Pauses.Take("SettingsPanel", stopAudio: false));
        // The refused second take asks for silence, yet audio stays on, so the first take's choice
        // stands.
        Assert.False(Pauses.Take("SettingsPanel", stopAudio: true));
        Assert.False(Pauses.IsAudioPaused);
        Assert.False(Pauses.Release("SkinMarket"));
        Assert.True(Pauses.IsPaused);

        Assert.True(Pauses.Release("SettingsPanel"));
        Assert.False(Pauses.Release("SettingsPanel"));
        Assert.Equal(1f, GameClock.TimeScale);
    }

    [Fact]
    public void Sound_holds_only_while_a_pause_that_asked_for_it_is_held()
    {
        var speaker = new SceneNode("Speaker").AddComponent<SoundSource>();
        // At 22050 samples a second this clip lasts ten seconds, so it cannot end within the three
        // seconds stepped below.
        speaker.Clip = new SoundClip("hum", null, 22050, 1, 22050 * 10);
        speaker.Play();

        Pauses.Take("SettingsPanel", stopAudio: false);
        _host.StepSeconds(1);
        Assert.InRange(speaker.Time, 0.95, 1.05);

        Pauses.Take("FullscreenAd", stopAudio: true);
        _host.StepSeconds(1);
        Assert.True(SoundMixer.Current.IsPaused);
        Assert.InRange(speaker.Time, 0.95, 1.05);

        Pauses.Release("FullscreenAd");
        _host.StepSeconds(1);
        Assert.False(SoundMixer.Current.IsPaused);
        // SettingsPanel is still held, so sound plays on while game time stands still: one second
        // before the silence plus one after gives about 2.
        Assert.True(Pauses.IsPaused);
        Assert.InRange(speaker.Time, 1.95, 2.05);
    }

    [Fact]
    public void Real_time_and_frames_go_on_while_paused()
    {
        Pauses.Take("PrivacyPopup", stopAudio: true);
        var frame = GameClock.FrameCount;
        var real = GameClock.UnscaledTimeAsDouble;
        _host.StepSeconds(1);
        Assert.Equal(60, GameClock.FrameCount - frame);
        Assert.Equal(1, GameClock.UnscaledTimeAsDouble - real, 3);
    }

    public static TheoryData<string, Action<PauseOwner>> Misuse => new()
    {
        { "without a name", p => p.Take(" ", stopAudio: false) },
        { "release without a name", p => p.Release(string.Empty) },
        { "negative speed", p => p.SetTimeScale(-1) },
        { "speed not a number", p => p.SetTimeScale(double.NaN) },
        { "endless speed", p => p.SetTimeScale(double.PositiveInfinity) },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_fails_at_once_and_leaves_the_clock_as_it_was(string what, Action<PauseOwner> misuse)
    {
        Assert.NotNull(what);
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(() => misuse(Pauses));
        Assert.False(string.IsNullOrEmpty(e.Message));
        Assert.False(Pauses.IsPaused);
        Assert.Equal(1f, GameClock.TimeScale);
    }

    [Fact]
    public void Another_thread_is_told_to_hand_the_call_to_the_main_thread()
    {
        Exception? error = null;
        // The exception is caught on the worker, since one left unhandled there would end the test
        // process. Join makes sure it is stored before it is read.
        var worker = new Thread(() => error = Record.Exception(() => Pauses.Take("FullscreenAd", stopAudio: true)));
        worker.Start();
        worker.Join();
        var e = Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("main thread", e.Message, StringComparison.Ordinal);
        Assert.False(Pauses.IsPaused);
    }
}
