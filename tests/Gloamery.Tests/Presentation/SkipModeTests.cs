/*
 * Checks that verbs called in skip mode leave their end state behind before any frame is stepped.
 * `Cases` pairs an action with a check, and the theory builds a fresh `Scene`, enters skip mode,
 * runs both and compares the number of live tweens. `Build` makes all the objects for every case,
 * whichever of them the case uses. A new verb needs a row in `Cases` and, if it works on a new
 * kind of object, a property that `Build` fills.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;
using Xunit;

namespace Gloamery.Tests.Presentation;

/// <summary>While skipping, every verb shows its end result in the frame it is called: no tween, no wait, no sound.</summary>
public sealed class SkipModeTests : IDisposable
{
    /// <summary>
    /// Seen from the origin this lies at a yaw of about 36.9°, while the target's own yaw is 90°,
    /// so facing the target and copying its rotation give different results.
    /// </summary>
    private static readonly Vector3 Target = new(3f, 0f, 4f);
    private static readonly Vector3 TargetEuler = new(0f, 90f, 0f);

    private readonly PresentationWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A verb called in skip mode, and a check of the end state right after the call (no frame stepped).</summary>
    public sealed record SkipCase(string Name, Action<Scene> Act, Action<Scene> Check)
    {
        /// <summary>
        /// The test runner shows this name for the row instead of the record's generated text.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>The objects a case works on: a walker facing +z at the origin, a target, a camera rig, a mover...</summary>
    public sealed class Scene
    {
        public required CharacterMovement Walker { get; init; }

        public required SceneNode Target { get; init; }

        public required CameraController Rig { get; init; }

        public required MoveObject Mover { get; init; }

        public required ParticleController Particles { get; init; }

        public required SoundHolder Holder { get; init; }

        public required AudioController Music { get; init; }

        public required AudioController ConstantMusic { get; init; }

        public required SceneNode Light { get; init; }

        /// <summary>
        /// Taken in `Build` before any verb runs, so a case can tell a kept rotation from a changed
        /// one.
        /// </summary>
        public Quaternion WalkerStart { get; init; }
    }

    private static void AtTarget(Scene s) => AssertNear(Target, s.Walker.Transform.Position);

    /// <summary>
    /// Compares headings on the ground plane; a dot product above 0.9999 allows about 0.8° of
    /// error. The walker must not stand on the point, because the zero direction would normalise to
    /// NaN and fail the check.
    /// </summary>
    private static void Facing(Scene s, Vector3 point)
    {
        var dir = point - s.Walker.Transform.Position;
        dir.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(dir), s.Walker.Transform.Forward) > 0.9999f, $"faces {s.Walker.Transform.Forward}, wanted {dir}");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, found {actual}");

    /// <summary>
    /// The rows are created without a world, so their lambdas must use the scene they are given, or
    /// look up the current instance when they run. Walk-and-look moves before it looks and so finds
    /// no direction, while run-and-look turns first; the two checks on rotation differ for that
    /// reason.
    /// </summary>
    public static TheoryData<SkipCase> Cases() => new()
    {
        new("walk and look: at the target, rotation kept (no direction from there)",
            s => s.Walker.MoveAndLookDirection(s.Target),
            s => { AtTarget(s); Assert.Equal(s.WalkerStart, s.Walker.Transform.Rotation); }),
        new("run and look: faces the target, then stands on it",
            s => s.Walker.RunAndLookDirection(s.Target),
            s => { AtTarget(s); Assert.True(Vector3.Dot(s.Walker.Transform.Forward, Vector3.Normalize(Target with { Y = 0f })) > 0.9999f); }),
        new("run without callback: look then move",
            s => s.Walker.RunAndLookDirectionWithoutCallback(s.Target),
            s => { AtTarget(s); Assert.NotEqual(s.WalkerStart, s.Walker.Transform.Rotation); }),
        new("walk without callback", s => s.Walker.MoveAndLookDirectionWithoutCallback(s.Target), AtTarget),
        new("move slow", s => s.Walker.MoveSlow(s.Target), AtTarget),
        new("move", s => s.Walker.Move(s.Target), AtTarget),
        new("move fast", s => s.Walker.MoveFast(s.Target), AtTarget),
        new("move really fast", s => s.Walker.MoveReallyFast(s.Target), AtTarget),
        new("move in four seconds", s => s.Walker.MoveDistanceDependent(s.Target), AtTarget),
        new("rotate", s => s.Walker.Rotate(s.Target), s => Assert.True(EulerAngles.Angle(s.Target.Transform.Rotation, s.Walker.Transform.Rotation) < 0.01f)),
        new("look at", s => s.Walker.LookAt(s.Target), s => Facing(s, Target)),
        new("camera travel rides with the target",
            s => s.Rig.MoveCameraTransform(s.Target),
            s => { Assert.Same(s.Target.Transform, s.Rig.Transform.Parent); AssertNear(Target, s.Rig.Transform.Position); }),
        new("camera half-second travel rides with the target",
            s => s.Rig.MoveCameraTransformByDuration(s.Target),
            s => { Assert.Same(s.Target.Transform, s.Rig.Transform.Parent); Assert.Equal(Quaternion.Identity, s.Rig.Transform.LocalRotation); }),
        new("object mover jumps with its rotation",
            s => s.Mover.Move(),
            s => { AssertNear(Target, s.Mover.Transform.Position); Assert.True(EulerAngles.Angle(s.Target.Transform.Rotation, s.Mover.Transform.Rotation) < 0.01f); }),
        new("particle burst stays off", s => s.Particles.Play(), s => Assert.False(s.Particles.particleSystem!.IsEmitting)),
        new("sound effect does not start", s => s.Holder.PlaySound(false), s => { Assert.Null(s.Holder.audioSource); Assert.False(s.Holder.IsPlaying); }),
        new("music falls silent, constant music plays on",
            s => GameStateController.Instance!.ApplySkip(),
            s => { Assert.Equal(0f, s.Music.audioSource!.Volume); Assert.True(s.Music.audioSource.IsPlaying); Assert.Equal(0.8f, s.ConstantMusic.audioSource!.Volume); }),
        new("music asked to play during the skip stays silent",
            s => { s.Music.audioSource!.Stop(); s.Music.Play(); },
            s => Assert.False(s.Music.audioSource!.IsPlaying)),
        new("light preset lands at once",
            s => LightSettings.Apply(s.Light, new LightSettings { Color = new Rgba(0.2f, 0.3f, 0.9f), Intensity = 0.4f, Rotation = new Vector3(30, 60, 0) }),
            s =>
            {
                var light = s.Light.GetComponent<SceneLight>()!;
                // Colour and intensity must match exactly, as a value still on its way would not.
                // The angles get a tolerance because they are read back from a quaternion.
                Assert.Equal(new Rgba(0.2f, 0.3f, 0.9f), light.Color);
                Assert.Equal(0.4f, light.Intensity);
                AssertNear(new Vector3(30, 60, 0), s.Light.Transform.EulerAngles);
            }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_verb_called_while_skipping_lands_on_its_end_state_at_once(SkipCase c)
    {
        // The order matters: the scene is built and stepped in normal play, because music asked to
        // play during a skip stays silent and the cases need it already running.
        var scene = Build();
        _w.Host.Step();
        _w.Skip();
        // Compared with the count before the call and not with zero, so tweens left over from
        // building the scene do not matter.
        var tweensBefore = Tweens.AliveCount;
        c.Act(scene);
        c.Check(scene);
        Assert.Equal(tweensBefore, Tweens.AliveCount);
    }

    [Fact]
    public void Walk_and_look_while_skipping_ends_in_the_idle_clip()
    {
        var (walker, controller, idle) = _w.AnimatedWalker();
        var target = _w.Marker("Target", Target);
        _w.Host.Step();
        _w.Skip();
        walker.MoveAndLookDirection(target);
        // The idle has to be in its slot when the call returns, as no frame follows. The flag
        // shows that the next idle would go to the other slot.
        Assert.Same(idle, controller.animatorOverrideController!["Idle1"]);
        Assert.False(controller.isFirstIdle);
    }

    private Scene Build()
    {
        var walker = new SceneNode("Walker").AddComponent<CharacterMovement>();
        var target = _w.Marker("Target", Target, TargetEuler);
        var rig = new SceneNode("Rig").AddComponent<CameraController>();
        var mover = _w.Marker("Mover", Vector3.Zero).AddComponent<MoveObject>();
        mover.target = target;
        mover.isRotation = true;
        // With a duration of 2 s the mover would travel in normal play, so landing at once is due
        // to the skip.
        mover.duration = 2f;

        var sparkNode = new SceneNode("Sparks");
        ParticleController particles;
        using (_w.Host.Runtime.DeferWake())
        {
            // Must be set before the effect wakes, or it would start emitting by itself and the
            // "stays off" check would fail.
            sparkNode.AddComponent<ParticleEffect>().PlayOnWake = false;
            particles = sparkNode.AddComponent<ParticleController>();
        }

        // The pool exists before the holder is used, so a missing source in the sound case means
        // the effect was refused, not that there was nothing to play it on.
        _w.AddAudio();
        var holder = new SceneNode("Holder").AddComponent<SoundHolder>();
        holder.soundData = PresentationWorld.Sound("creak");

        var music = Music("Music", isConstant: false);
        var constant = Music("Constant Music", isConstant: true);

        var light = new SceneNode("Directional Light");
        light.AddComponent<SceneLight>();
        return new Scene
        {
            Walker = walker, Target = target, Rig = rig, Mover = mover, Particles = particles, Holder = holder,
            Music = music, ConstantMusic = constant, Light = light, WalkerStart = walker.Transform.Rotation,
        };
    }

    /// <summary>
    /// Makes a looping 30 s clip at volume 0.8, so a source found silent was silenced and did not
    /// just run out. The constant one must still read 0.8 after the skip.
    /// </summary>
    private static AudioController Music(string name, bool isConstant)
    {
        var node = new SceneNode(name);
        AudioController music;
        using (node.Runtime.DeferWake())
        {
            var source = node.AddComponent<Gloamery.Engine.Audio.SoundSource>();
            source.Clip = PresentationWorld.Clip(name, 30);
            source.Loop = true;
            source.Volume = 0.8f;
            music = node.AddComponent<AudioController>();
            music.isConstant = isConstant;
        }

        // Starts after the scope has closed, when the source and controller are awake, and while
        // the game is still in normal play.
        music.Play();
        return music;
    }
}
