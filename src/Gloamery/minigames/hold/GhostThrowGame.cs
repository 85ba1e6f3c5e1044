using System.Collections;
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;

/// <summary>
/// Vacuum the ghosts: hold the finger down and, for every second it stays down, the vacuum pulls in
/// the next ghost. The held time carries over when the finger lifts. After the third ghost the game
/// completes a second and a half later. It cannot fail.
/// </summary>
public class GhostThrowGame : MiniGameBase
{
    public const int GhostsToPull = 3;
    public const float FlySeconds = 1f;
    public const float ShrinkSeconds = 0.5f;
    public const float EndingSeconds = 1.5f;

    public float timer;
    public float timePerGhost = 1f;
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public List<NodeTransform> ghosts = new();
    public int ghostCount;
    [RequiredLink] public SceneNode particle = null!;
    [RequiredLink] public NodeTransform target = null!;
    [RequiredLink] public SoundHolder vacuumSound = null!;
    [RequiredLink] public SoundHolder vacuumDoneSound = null!;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        canvas.SetActive(true);
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
    }

    public void OnTouchBegan(TouchInput touch)
    {
        vacuumSound.PlaySound(false);
        particle.SetActive(true);
        canvas.SetActive(false);
    }

    /// <summary>Held time counts at every report of the finger being down; past the time per ghost, the next ghost is pulled in.</summary>
    public void OnTouchMoved(TouchInput touch)
    {
        timer += GameClock.DeltaTime;
        if (timer <= timePerGhost)
        {
            MiniGameFeedback.StepPulse();
            return;
        }

        vacuumDoneSound.PlaySound(false);
        if (ghostCount < ghosts.Count && ghosts[ghostCount] is { } ghost)
        {
            PullIn(ghost, target);
        }
        else
        {
            EngineLog.Error($"{nameof(GhostThrowGame)} on '{Node.Name}' has no ghost number {ghostCount + 1} to pull in: it needs {GhostsToPull} ghosts and a target.");
        }

        timer = 0f;
        ghostCount++;
        HapticManager.Instance?.GenerateHaptic(HapticManager.HapticType.HeavyImpact);
        if (ghostCount == GhostsToPull)
        {
            Complete();
        }
    }

    public void OnTouchEnded(TouchInput touch)
    {
        vacuumSound.FadeOutStopSound();
        particle.SetActive(false);
        canvas.SetActive(true);
    }

    public override void Complete()
    {
        vacuumSound.FadeOutStopSound();
        particle.SetActive(false);
        canvas.SetActive(false);
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        StartRoutine(Ending());
    }

    /// <summary>On creation: the hint canvas stays hidden until the stage.</summary>
    protected override void OnWake() => canvas.SetActive(false);

    /// <summary>The ghost turns its up axis toward the vacuum's mouth, flies there in a second and shrinks to its unit size in half a second.</summary>
    private static void PullIn(NodeTransform ghost, NodeTransform mouth)
    {
        var toMouth = mouth.Position - ghost.Position;
        if (toMouth.LengthSquared() > 1e-8f)
        {
            ghost.Rotation = FromTo(Vector3.UnitY, Vector3.Normalize(toMouth));
        }

        ghost.MoveTo(mouth.Position, FlySeconds);
        ghost.ScaleTo(1f, ShrinkSeconds);
    }

    private IEnumerator Ending()
    {
        yield return new WaitSeconds(EndingSeconds);
        base.Complete();
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/> (both unit length).</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Vector3.Dot(from, to);
        if (dot < -0.999999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
