using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Audio;
using Gloamery.Platform.Desktop.Haptics;

namespace Gloamery.Tests.Presentation;

/// <summary>
/// A scene built in code in a world without its services: the play state, sound pool, haptics sink
/// and touch manager, a fresh data folder per test, and the log captured.
/// </summary>
internal sealed class PresentationWorld : IDisposable
{
    private readonly Gloamery.TestKit.GameTestWorld _world = new(startServices: false);

    public PresentationWorld()
    {
        Host.Runtime.SceneFlow.Source = new CodeSceneSource().Add("Empty", _ => { });
        State = new SceneNode("Game State").AddComponent<GameStateController>();
        State.SetState(GameState.start);
    }

    public HeadlessHost Host => _world.Host;

    public GameStateController State { get; }

    public DesktopHaptics Haptics => _world.Haptics;

    public MemoryLogSink Log => _world.Log;

    public void Skip() => State.SetState(GameState.skip);

    public SceneNode Marker(string name, Vector3 position, Vector3? euler = null)
    {
        var node = new SceneNode(name);
        node.Transform.Position = position;
        node.Transform.EulerAngles = euler ?? Vector3.Zero;
        return node;
    }

    /// <summary>A sound manager and pool (8 sources).</summary>
    public SoundSourcePooling AddAudio()
    {
        var node = new SceneNode("Audio");
        node.AddComponent<SoundManager>();
        return node.AddComponent<SoundSourcePooling>();
    }

    /// <summary>A silent clip of the given length, made in code.</summary>
    public static SoundClip Clip(string name, double seconds = 1.0) => new(name, null, 44100, 1, (long)(seconds * 44100));

    public static SoundData Sound(string name, params SoundClip[] clips)
    {
        var data = new SoundData();
        data.AudioClip.AddRange(clips.Length > 0 ? clips : [Clip(name)]);
        return data;
    }

    /// <summary>A walker with an animation controller whose idle clip is its own (so an idle shows in the slots).</summary>
    public (CharacterMovement Walker, CharacterAnimationController Controller, Gloamery.Engine.Motion.Animation.AnimationClip Idle) AnimatedWalker()
    {
        var graph = AnimationSlotTests.SlotGraph(out _, out _);
        var node = new SceneNode("Walker");
        CharacterAnimationController controller;
        CharacterMovement walker;
        var idle = new Gloamery.Engine.Motion.Animation.AnimationClip { Name = "idle" };
        using (Host.Runtime.DeferWake())
        {
            new SceneNode("Model", node).AddComponent<Gloamery.Engine.Motion.Animation.ClipAnimator>().Graph = graph;
            controller = node.AddComponent<CharacterAnimationController>();
            controller.IdleAnimation = idle;
            walker = node.AddComponent<CharacterMovement>();
        }

        return (walker, controller, idle);
    }

    public void Dispose()
    {
        _world.Dispose();
    }
}
