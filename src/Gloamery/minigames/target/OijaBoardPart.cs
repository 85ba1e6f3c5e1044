using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Physics;

/// <summary>
/// A half of the talking board's cover, turned open by sideways drags about its hinge (its local z
/// axis). The left half turns within 0..179 degrees and opens toward 0; the right half within 180..360
/// and opens toward 360. It is open once its touch point is past its target point.
/// </summary>
public class OijaBoardPart : Component
{
    public const float OpenSeconds = 0.25f;

    [RequiredLink] public NodeTransform touchPosition = null!;
    [RequiredLink] public NodeTransform targetPosition = null!;

    public CollisionVolume? Collider { get; private set; }

    public bool isLeft;

    public bool isDone { get; private set; }

    /// <summary>The lowest and highest local z angle the half may be turned to.</summary>
    public (float Low, float High) Turn => isLeft ? (0f, 179f) : (180f, 360f);

    /// <summary>Whether the half is open: once its touch point is past the target (left: smaller x, right: larger x); it stays open.</summary>
    public bool CheckDone()
    {
        if (isDone)
        {
            return true;
        }

        var x = touchPosition.Position.X;
        isDone = isLeft ? x < targetPosition.Position.X : x > targetPosition.Position.X;
        return isDone;
    }

    /// <summary>Turns the half by a sideways drag of <paramref name="deltaX"/> reference pixels, within its bounds.</summary>
    public void TurnBy(float deltaX)
    {
        var e = Transform.LocalEulerAngles;
        var (low, high) = Turn;
        Transform.LocalEulerAngles = e with { Z = Math.Clamp(e.Z + (deltaX / OijaBoardGame.PixelsPerDegree), low, high) };
    }

    /// <summary>Turns the half fully open (local angles 0, 0, 0) in a quarter second, the shortest way.</summary>
    public void Open() => Transform.RotateLocalTo(Vector3.Zero, OpenSeconds);

    /// <summary>Shuts the half at once (a verb for level content): local z 180 on the left, -180 on the right.</summary>
    public void Close()
    {
        Transform.KillTweens();
        Transform.LocalEulerAngles = new Vector3(0f, 0f, isLeft ? 180f : -180f);
    }

    /// <summary>On creation: finds its collider.</summary>
    protected override void OnWake() => Collider = GetComponent<CollisionVolume>();
}
