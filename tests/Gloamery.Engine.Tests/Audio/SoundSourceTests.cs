/*
 * Checks the playback clock and states of a sound source without an audio device, by stepping a
 * headless host and reading the source's time and state. The host is made for each test before any
 * source and moves time on only when stepped, so the order of play, pause and step calls decides
 * each expected time. Ranges stand in for exact times because a step need not land on the exact
 * moment. The last two tests cover loading clips from content and from broken files.
 */
using Gloamery.Engine.Audio;
using Gloamery.Engine.Content;
using Xunit;

namespace Gloamery.Engine.Tests.Audio;

public sealed class SoundSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The clip has no file behind it, only a rate and a length in samples: 0.8 seconds becomes
    /// 17640 samples at 22050.
    /// </summary>
    private static SoundSource MakeSource(double seconds, bool loop = false)
    {
        var source = new SceneNode("Speaker").AddComponent<SoundSource>();
        source.Clip = new SoundClip("beep", null, 22050, 1, (long)(seconds * 22050));
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void A_one_shot_plays_to_its_end_and_stops()
    {
        var s = MakeSource(1.0);
        s.Play();
        Assert.Equal(SoundState.Playing, s.State);

        _host.StepSeconds(0.5);
        Assert.InRange(s.Time, 0.45, 0.55);

        s.Pause();
        _host.StepSeconds(1);
        Assert.False(s.IsPlaying);
        Assert.InRange(s.Time, 0.45, 0.55);

        s.UnPause();
        // 0.5 seconds were played before the pause, so 0.6 more passes the end at 1.0. The source
        // then stops and its time goes back to 0.
        _host.StepSeconds(0.6);
        Assert.Equal(SoundState.Stopped, s.State);
        Assert.Equal(0, s.Time);
    }

    [Theory]
    [InlineData(1.0f, 0.5)]
    [InlineData(2.0f, 1.0)]
    [InlineData(0.5f, 0.25)]
    public void Pitch_is_a_rate_multiplier_and_a_loop_wraps(float pitch, double expectedAfterHalfSecond)
    {
        var s = MakeSource(0.8, loop: true);
        s.Pitch = pitch;
        s.Play();

        _host.StepSeconds(0.5);

        Assert.True(s.IsPlaying);
        // At pitch 2 half a second covers 1.0 seconds of the clip, which wraps at 0.8 to 0.2. The
        // other two rows stay below 0.8 and do not wrap.
        Assert.InRange(s.Time, (expectedAfterHalfSecond % 0.8) - 0.03, (expectedAfterHalfSecond % 0.8) + 0.03);
    }

    [Fact]
    public void A_delay_in_samples_at_44100_holds_the_start_and_counts_as_playing()
    {
        var s = MakeSource(1.0);
        // The delay is counted at 44100 whatever the clip's own rate, so 22050 samples are half a
        // second here, although they would be a full second of this clip.
        s.Play(44100UL / 2);

        Assert.Equal(SoundState.Waiting, s.State);
        Assert.True(s.IsPlaying);
        _host.StepSeconds(0.4);
        Assert.Equal(SoundState.Waiting, s.State);
        Assert.Equal(0, s.Time);

        s.Pause();
        // A pause holds the delay too: 0.4 of its 0.5 seconds are used up and the two paused
        // seconds take nothing from the rest.
        _host.StepSeconds(2);
        s.UnPause();
        Assert.Equal(SoundState.Waiting, s.State);

        // The last 0.1 seconds of the delay pass first, which leaves about 0.1 seconds of playing.
        _host.StepSeconds(0.2);
        Assert.Equal(SoundState.Playing, s.State);
        Assert.InRange(s.Time, 0.05, 0.15);
    }

    [Fact]
    public void Game_time_does_not_hold_sound_but_the_global_pause_does()
    {
        var s = MakeSource(5.0);
        s.Play();
        GamePause.Take("Game time only", stopAudio: false);
        _host.StepSeconds(1);
        Assert.InRange(s.Time, 0.95, 1.05);

        GamePause.Take("Fullscreen ad", stopAudio: true);
        _host.StepSeconds(1);
        Assert.InRange(s.Time, 0.95, 1.05);
        // The global pause freezes the time but leaves the source counted as playing, unlike the
        // source's own Pause, after which IsPlaying is false.
        Assert.True(s.IsPlaying);

        GamePause.Release("Fullscreen ad");
        SoundMixer.Current.Volume = 0.5f;
        s.Volume = 0.8f;
        // The mixer's volume and the source's multiply: 0.5 times 0.8 is 0.4.
        Assert.Equal(0.4f, s.EffectiveVolume, 4);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_playing_without_a_clip_is_a_warning()
    {
        using var log = new LogCapture();
        var s = MakeSource(1.0);
        s.Play();
        s.Enabled = false;
        Assert.Equal(SoundState.Stopped, s.State);

        var empty = new SceneNode("Empty").AddComponent<SoundSource>();
        empty.Play();
        Assert.Equal(SoundState.Stopped, empty.State);
        // The single warning is from playing without a clip; disabling the first source logs none.
        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("success")]
    [InlineData("fail")]
    [InlineData("coin")]
    [InlineData("whoosh")]
    [InlineData("ghost")]
    [InlineData("footsteps")]
    [InlineData("calm_loop")]
    [InlineData("tense_loop")]
    public void The_generated_sounds_load_from_content(string name)
    {
        var clip = Resources.Load<SoundClip>("Sounds/" + name);

        Assert.NotNull(clip);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03, 8);
    }

    /// <summary>
    /// The rows are an empty file, a RIFF/WAVE header with no chunk after it, and an Ogg mark
    /// followed by three bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 1, 2, 3 })]
    public void A_sound_file_that_is_not_one_is_a_logged_null(byte[] bytes)
    {
        using var log = new LogCapture();
        var path = Path.Combine(Path.GetTempPath(), "gloamery-bad-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(path, bytes);
        try
        {
            Assert.Null(SoundClip.Load(path));
            Assert.Single(log.Errors);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
