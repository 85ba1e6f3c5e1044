/*
 * Plays a small two-second timeline on a headless host and checks the poses, states and signals
 * that come out. Build makes a stage whose children carry the names the asset's tracks target, and
 * puts the director on the stage. Signals end up in the shared _calls list, either straight from a
 * callback or through the Receiver on the door, so a test can check both which signals fired and
 * in what order. Tests then step time and read the door's position, the lamp's active flag and the
 * director's state.
 */
using System.Numerics;
using Gloamery.Engine.Audio;
using Gloamery.Engine.Motion.Keys;
using Gloamery.Engine.Motion.Timelines;
using Xunit;

namespace Gloamery.Engine.Tests.Motion;

public sealed class TimelineDirectorTests : MotionFixture
{
    private readonly List<string> _calls = new();

    /// <summary>2 s: "door" slides x 0 to 4; "lamp" is on from 0.5 to 1.5; signals at 0, 1 and 2 s.</summary>
    private TimelineAsset Asset() => new()
    {
        Name = "test",
        Duration = 2f,
        TransformTracks =
        {
            new TransformTrack
            {
                // The target is a name and has to match a node made in Build. The door moves at an
                // even 2 units per second, so its expected x is twice the playhead time: 1 at 0.5
                // s, 2.5 at 1.25 s.
                Target = "door",
                Position = { new MotionKey(0f, Vector3.Zero), new MotionKey(2f, new Vector3(4, 0, 0)) },
                Rotation = { new MotionKey(0f, Vector3.Zero), new MotionKey(2f, new Vector3(0, 90, 0)) },
            },
        },
        ActivationTracks = { new ActivationTrack { Target = "lamp", Ranges = { new TimeRange(0.5f, 1.5f) } } },
        SignalTracks =
        {
            new SignalTrack
            {
                // Covers both ways to signal: a direct callback, and a method found by name on the
                // target's component. Count takes an int, so the expected "count:3" also shows
                // that the text "3" is converted to the parameter's type.
                Target = "door",
                Markers =
                {
                    new SignalMarker { Time = 0f, Callback = () => _calls.Add("start") },
                    new SignalMarker { Time = 1f, Method = nameof(Receiver.Say), Argument = "half" },
                    new SignalMarker { Time = 2f, Method = nameof(Receiver.Count), Argument = "3" },
                },
            },
        },
    };

    /// <summary>
    /// Builds a new stage on every call and leaves the director unplayed, so a test can still
    /// change the asset or settings. The Receiver must be given _calls, because by default it
    /// writes to a list of its own that no test reads.
    /// </summary>
    private (TimelineDirector Director, SceneNode Door, SceneNode Lamp) Build(DirectorWrap wrap = DirectorWrap.Hold)
    {
        var root = Node("stage");
        var door = new SceneNode("door", root);
        door.AddComponent<Receiver>().Calls = _calls;
        var lamp = new SceneNode("lamp", root);
        var director = root.AddComponent<TimelineDirector>();
        director.Asset = Asset();
        director.Wrap = wrap;
        return (director, door, lamp);
    }

    [Fact]
    public void Plays_tracks_and_fires_each_signal_once_when_crossed()
    {
        var (director, door, lamp) = Build();
        director.Play();
        Assert.False(lamp.ActiveSelf); // the first frame shows at once
        // The playhead is now exactly on the start of the lamp's range, which counts as inside it.
        Seconds(0.5);
        Near(new Vector3(1, 0, 0), door.Transform.LocalPosition);
        Assert.True(lamp.ActiveSelf);
        Assert.Equal(["start"], _calls);
        Seconds(0.5);
        Assert.Equal(["start", "say:half"], _calls);
        // At 2 s the playhead is past the lamp's range and exactly on the last marker, which still
        // fires although it sits on the end of the timeline.
        Seconds(1.0);
        Assert.False(lamp.ActiveSelf);
        Near(new Vector3(4, 0, 0), door.Transform.LocalPosition);
        Near(90f, door.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(["start", "say:half", "count:3"], _calls);
        // Running on past the end must not fire the end marker again, so the count stays at three.
        Seconds(1.0);
        Assert.Equal(DirectorState.Playing, director.State); // hold keeps playing at the end
        Assert.Equal(3, _calls.Count);
    }

    /// <summary>
    /// All cases run 2.5 s of a 2 s timeline. Hold stays at time 2 with x = 4. None stops and
    /// resets the time to 0 but leaves the door at 4. Loop carries the extra 0.5 s into a second
    /// pass, so x = 1 and the marker at 0 fires a second time.
    /// </summary>
    [Theory]
    [InlineData(DirectorWrap.Hold, DirectorState.Playing, 2.0, 4f)]
    [InlineData(DirectorWrap.None, DirectorState.Stopped, 0.0, 4f)]
    [InlineData(DirectorWrap.Loop, DirectorState.Playing, 0.5, 1f)]
    public void Wrap_modes_at_the_end(DirectorWrap wrap, DirectorState state, double time, float x)
    {
        var (director, door, _) = Build(wrap);
        director.Play();
        Seconds(2.5);
        Assert.Equal(state, director.State);
        Near((float)time, (float)director.Time, 1e-4f);
        Near(x, door.Transform.LocalPosition.X);
        var starts = _calls.Count(c => c == "start");
        Assert.Equal(wrap == DirectorWrap.Loop ? 2 : 1, starts);
    }

    [Fact]
    public void Setting_time_jumps_and_fires_no_skipped_signals()
    {
        var (director, door, lamp) = Build();
        director.Play();
        // One frame lets the marker at 0 fire, so the list already holds "start" before the jump.
        Host.Step();
        // Setting the time poses the scene at once; no frame is stepped before the asserts. The
        // jump passes the marker at 1 s, and "say:half" must stay out of the list.
        director.Time = 1.25;
        Near(new Vector3(2.5f, 0, 0), door.Transform.LocalPosition);
        Assert.True(lamp.ActiveSelf);
        Assert.Equal(["start"], _calls);
        // Normal play goes on from the new time and reaches 2 s, where the end marker is crossed
        // and fires.
        Seconds(0.75);
        Assert.Equal(["start", "count:3"], _calls);
    }

    [Fact]
    public void Pause_holds_the_frame_and_resume_goes_on()
    {
        var (director, door, _) = Build();
        director.Play();
        Seconds(0.5);
        director.Pause();
        // The wait is longer than the whole timeline, so a director that kept running would show
        // the door at 4 instead of 1.
        Seconds(3);
        Assert.Equal(DirectorState.Paused, director.State);
        Near(1f, door.Transform.LocalPosition.X);
        director.Play();
        Seconds(0.5);
        Near(2f, door.Transform.LocalPosition.X);
    }

    [Fact]
    public void Initial_time_stop_and_real_time()
    {
        var (director, door, _) = Build();
        // Play shows the frame at the initial time without a step: 1.5 s gives x = 3.
        director.InitialTime = 1.5;
        director.Play();
        Near(3f, door.Transform.LocalPosition.X);
        Assert.Empty(_calls); // markers before the initial time are not crossed
        director.Stop();
        Assert.Equal(0.0, director.Time);
        Assert.Equal(DirectorState.Stopped, director.State);
        Near(3f, door.Transform.LocalPosition.X); // stop leaves objects as they are

        director.InitialTime = 0;
        director.RealTime = true;
        // The game is paused before Play, so the door reaching 1 after half a second shows that a
        // real-time director advances regardless.
        GamePause.Take("Test", stopAudio: false);
        director.Play();
        Seconds(0.5);
        Near(1f, door.Transform.LocalPosition.X);
    }

    [Fact]
    public void Scene_wide_stop_all_and_end_all_touch_only_playing_directors()
    {
        // The three stages use the same node names, yet each director moves only its own door, as
        // doorC staying at 1 shows. They share one _calls list, so the later check for "say:half"
        // covers all three.
        var (a, doorA, _) = Build();
        var (b, doorB, lampB) = Build();
        var (c, doorC, _) = Build();
        a.Play();
        b.Play();
        c.Play();
        Seconds(0.5);
        c.Pause();
        Assert.Equal(3, TimelineDirectors.All().Count);

        // The paused director is not counted and keeps its pose. The other two go straight to
        // their end pose without a step.
        Assert.Equal(2, TimelineDirectors.EndAllPlaying());
        Near(4f, doorA.Transform.LocalPosition.X);
        Near(4f, doorB.Transform.LocalPosition.X);
        Assert.False(lampB.ActiveSelf);
        Near(1f, doorC.Transform.LocalPosition.X);
        Assert.DoesNotContain("say:half", _calls); // jumped over, not fired

        // Still two, because under Hold a director that has reached its end remains in the Playing
        // state.
        Assert.Equal(2, TimelineDirectors.StopAllPlaying());
        Assert.Equal(DirectorState.Stopped, a.State);
        Assert.Equal(DirectorState.Paused, c.State);
    }

    [Fact]
    public void A_signal_that_stops_its_director_ends_the_frame_cleanly()
    {
        var (director, _, _) = Build();
        // Index 1 keeps the markers in time order: 0, 0.5, 1, 2. The callback stops the director
        // while it is firing signals, and the markers at 1 s and 2 s must then stay silent for the
        // rest of the run.
        director.Asset!.SignalTracks[0].Markers.Insert(1, new SignalMarker { Time = 0.5f, Callback = () => director.Stop() });
        director.Play();
        Seconds(2);
        Assert.Equal(DirectorState.Stopped, director.State);
        Assert.Equal(["start"], _calls);
    }

    [Fact]
    public void Bad_assets_and_missing_targets_are_reported_not_thrown()
    {
        using var log = new LogCapture();
        var root = Node("stage");
        var director = root.AddComponent<TimelineDirector>();
        // A negative duration makes Play log one error and leave the director stopped, with no
        // exception.
        director.Asset = new TimelineAsset { Duration = -1f };
        director.Play();
        Assert.Equal(DirectorState.Stopped, director.State);
        Assert.Single(log.Errors);

        // No node is called "nowhere", but the timeline still plays through and holds at its end.
        director.Asset = new TimelineAsset { Duration = 1f, ActivationTracks = { new ActivationTrack { Target = "nowhere", Ranges = { new TimeRange(0, 1) } } } };
        director.Play();
        Seconds(1);
        Assert.Equal(DirectorState.Playing, director.State);

        var bound = Node("elsewhere");
        director.Stop();
        // The node is outside the stage and has another name, so only this binding can connect it
        // to the track.
        director.Bind("nowhere", bound);
        director.Play();
        Assert.True(bound.ActiveSelf);
    }

    [Fact]
    public void Audio_spans_sound_from_their_object_while_the_playhead_is_inside_them()
    {
        var (director, door, _) = Build();
        var beep = new SoundClip("beep", null, 44100, 1, 44100 * 2);
        // The span covers 0.25 s to 0.75 s. At 0.5 s the playhead is inside it, so the door holds
        // exactly one sound source, with the span's volume.
        director.Asset!.AudioTracks.Add(new AudioTrack { Target = "door", Clips = { new AudioSpan { Start = 0.25f, Length = 0.5f, Sound = beep, Volume = 0.5f } } });
        director.Play();
        Seconds(0.5);
        var voice = Assert.Single(door.GetComponents<SoundSource>());
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.5f, voice.Volume);
        director.Pause();
        Assert.Equal(SoundState.Paused, voice.State);
        director.Resume();
        // The sound should resume 0.6 - 0.25 = 0.35 s into the clip. Two frames add about 0.033 s,
        // giving 0.383, which the range 0.35 to 0.42 allows for.
        director.Time = 0.6; // a jump restarts the sound at the right point
        Host.Step(2);
        voice = Assert.Single(door.GetComponents<SoundSource>());
        Assert.InRange(voice.Time, 0.35, 0.42);
        // The playhead is now near 0.88 s, past the span's end at 0.75, and the source has been
        // removed from the door.
        Seconds(0.25);
        Assert.Empty(door.GetComponents<SoundSource>());
    }

    /// <summary>
    /// Target of the method signals. Say and Count are called by name with the marker's argument,
    /// so their names and single parameters are part of what the asset relies on.
    /// </summary>
    private sealed class Receiver : Component
    {
        public List<string> Calls { get; set; } = new();

        public void Say(string text) => Calls.Add("say:" + text);

        public void Count(int n) => Calls.Add("count:" + n);
    }
}
