/*
 * Checks the audio pool and the SoundHolder objects that borrow sources from it. A holder gets a
 * source when it plays and keeps the reference afterwards, even when the source has finished and
 * been lent to another holder, so its later calls must act only on its own sound. The tests play
 * short generated clips, step the host past their length, and then look at which source was given
 * and whether it still plays, loops or has changed. AddAudio has to run before a holder plays.
 */
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Tests.Presentation;

/// <summary>The pooled sources: growth, reuse, and holders that touch only their own sound.</summary>
public sealed class AudioPoolTests : IDisposable
{
    private readonly PresentationWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static SoundHolder Holder(string name, SoundData data)
    {
        var holder = new SceneNode(name).AddComponent<SoundHolder>();
        holder.soundData = data;
        return holder;
    }

    [Fact]
    public void Nine_one_shots_grow_the_pool_to_sixteen_and_finished_sources_are_reused()
    {
        var pool = _w.AddAudio();
        Assert.Equal(8, pool.objectPoolList.Count);
        var data = PresentationWorld.Sound("tap", PresentationWorld.Clip("tap", 0.25));
        var holders = Enumerable.Range(0, 9).Select(i => Holder("H" + i, data)).ToList();
        // Nine sounds begin with no time passing between them, so none of the eight sources is
        // free for the ninth and the pool grows by eight more. The half-second step below outlasts
        // the 0.25 s clips, after which a new play takes the first free source in list order
        // instead of growing the pool.
        holders.ForEach(h => h.PlaySound(false));
        Assert.Equal(16, pool.objectPoolList.Count);
        Assert.Equal(9, holders.Select(h => h.audioSource).Distinct().Count());

        _w.Host.StepSeconds(0.5);
        Assert.All(holders, h => Assert.False(h.IsPlaying));
        holders[0].PlaySound(false);
        Assert.Equal(16, pool.objectPoolList.Count);
        Assert.Same(pool.objectPoolList[0], holders[0].audioSource);
    }

    [Fact]
    public void A_holder_whose_source_went_to_another_sound_leaves_it_alone()
    {
        _w.AddAudio();
        var a = Holder("A", PresentationWorld.Sound("door", PresentationWorld.Clip("door", 0.1)));
        var b = Holder("B", PresentationWorld.Sound("wind", PresentationWorld.Clip("wind", 5)));
        a.PlaySound(false);
        var shared = a.audioSource!;
        // The 0.1 s door clip has ended by now, so B is given the same source while A still refers
        // to it. A's four calls must then leave volume, pitch and playback as B set them.
        _w.Host.StepSeconds(0.2);
        b.PlaySound(false);
        Assert.Same(shared, b.audioSource);

        a.SetVolume(0.1f);
        a.SetPitch(2f);
        a.StopSound();
        a.FadeOutStopSound();
        _w.Host.StepSeconds(0.5);
        Assert.True(b.IsPlaying);
        Assert.Equal(1f, shared.Volume);
        Assert.Equal(1f, shared.Pitch);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void A_looping_sound_plays_once_and_stopping_it_frees_its_source()
    {
        var pool = _w.AddAudio();
        var data = PresentationWorld.Sound("hum");
        data.IsLoop = true;
        var holder = Holder("Hum", data);
        holder.PlaySound(false);
        var source = holder.audioSource!;
        // Playing a loop that is already sounding must not take a second source, since the holder
        // keeps one reference and the first loop could no longer be stopped through it.
        holder.PlaySound(false);
        Assert.Same(source, holder.audioSource);
        Assert.Equal(1, pool.objectPoolList.Count(s => s.IsPlaying));

        holder.StopSound();
        Assert.False(source.Loop);
        var other = Holder("Tap", PresentationWorld.Sound("tap"));
        other.PlaySound(false);
        Assert.Same(source, other.audioSource);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("fade out")]
    [InlineData("play the new record")]
    public void A_holder_that_swapped_its_record_while_a_loop_played_still_ends_that_loop(string then)
    {
        var pool = _w.AddAudio();
        var hum = PresentationWorld.Sound("hum");
        hum.IsLoop = true;
        var holder = Holder("Hum", hum);
        holder.PlaySound(false);
        var loop = holder.audioSource!;

        var wind = PresentationWorld.Sound("wind", PresentationWorld.Clip("wind", 0.5));
        // The record is replaced while the old loop still sounds, so comparing the source's clip
        // with the holder's present record would no longer recognise the loop as its own.
        // Whichever way is taken, the loop must end.
        holder.SetSoundData(wind);
        switch (then)
        {
            case "stop":
                holder.StopSound();
                break;
            case "fade out":
                holder.FadeOutStopSound();
                break;
            default:
                holder.PlaySound(false);
                break;
        }

        // One second is longer than the new 0.5 s clip, so in the third case that sound has
        // finished too and silence in the whole pool can be expected.
        _w.Host.StepSeconds(1);
        Assert.False(loop.IsPlaying);
        Assert.False(loop.Loop);
        Assert.DoesNotContain(pool.objectPoolList, s => s.IsPlaying);
    }

    [Fact]
    public void Ordered_variants_play_in_turn_and_fades_reach_their_volume()
    {
        _w.AddAudio();
        var clips = new[] { PresentationWorld.Clip("one"), PresentationWorld.Clip("two"), PresentationWorld.Clip("three") };
        var data = PresentationWorld.Sound("steps", clips);
        data.isOrder = true;
        data.Volume = 0.6f;
        // Four requests on three clips show the order wrapping back to the first.
        Assert.Equal(["one", "two", "three", "one"], Enumerable.Range(0, 4).Select(_ => data.GetClip()!.Name));

        var holder = Holder("Steps", data);
        holder.FadeInPlaySound();
        // The fade starts from silence and ends at the record's own volume, 0.6, not at 1; 0.25 s
        // is enough for either fade.
        Assert.Equal(0f, holder.audioSource!.Volume);
        _w.Host.StepSeconds(0.25);
        Assert.Equal(0.6f, holder.audioSource.Volume, 4);
        holder.FadeOutStopSound();
        _w.Host.StepSeconds(0.25);
        Assert.False(holder.IsPlaying);
        Assert.Equal(0f, holder.audioSource.Volume);
    }

    [Fact]
    public void With_sound_off_a_holder_gets_no_source_and_its_verbs_do_nothing()
    {
        _w.AddAudio();
        DataManager.IsSoundActive = false;
        var holder = Holder("Tap", PresentationWorld.Sound("tap"));
        holder.PlaySound(false);
        holder.FadeInPlaySound();
        holder.SetVolume(0.3f);
        holder.StopSound();
        holder.FadeOutStopSound();
        Assert.Null(holder.audioSource);
        Assert.False(holder.IsPlaying);
    }

    [Fact]
    public void Sound_switched_off_stops_every_pooled_source_and_frees_the_loops()
    {
        var pool = _w.AddAudio();
        var data = PresentationWorld.Sound("hum");
        data.IsLoop = true;
        var holder = Holder("Hum", data);
        holder.PlaySound(false);
        pool.StopAllSounds();
        // A source still marked as looping would not count as free, so both flags are checked. The
        // holder keeps its reference, but the clip on the source has been cleared.
        Assert.All(pool.objectPoolList, s => Assert.False(s.IsPlaying || s.Loop));
        Assert.Null(holder.audioSource!.Clip);
    }
}
