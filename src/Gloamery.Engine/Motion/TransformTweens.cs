using System.Numerics;

namespace Gloamery.Engine.Motion;

/// <summary>
/// Tweens of a <see cref="NodeTransform"/>. Each tween's target is the transform, so
/// <see cref="KillTweens"/> (or <see cref="Tweens.Kill"/> with the transform) stops them, and they die
/// silently when the node is destroyed. Durations are seconds, or speeds after <c>BySpeed()</c>.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Vector3Tween MoveTo(this NodeTransform transform, Vector3 position, float duration) =>
        new TransformVectorTween(transform, TransformChannel.Position, position, duration);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Vector3Tween MoveLocalTo(this NodeTransform transform, Vector3 localPosition, float duration) =>
        new TransformVectorTween(transform, TransformChannel.LocalPosition, localPosition, duration);

    /// <summary>Moves the world x only.</summary>
    public static FloatTween MoveXTo(this NodeTransform transform, float x, float duration) => new TransformAxisTween(transform, 0, false, x, duration);

    /// <summary>Moves the world height only.</summary>
    public static FloatTween MoveYTo(this NodeTransform transform, float y, float duration) => new TransformAxisTween(transform, 1, false, y, duration);

    /// <summary>Moves the world z only.</summary>
    public static FloatTween MoveZTo(this NodeTransform transform, float z, float duration) => new TransformAxisTween(transform, 2, false, z, duration);

    public static FloatTween MoveLocalXTo(this NodeTransform transform, float x, float duration) => new TransformAxisTween(transform, 0, true, x, duration);

    public static FloatTween MoveLocalYTo(this NodeTransform transform, float y, float duration) => new TransformAxisTween(transform, 1, true, y, duration);

    public static FloatTween MoveLocalZTo(this NodeTransform transform, float z, float duration) => new TransformAxisTween(transform, 2, true, z, duration);

    /// <summary>Turns the shortest way to a world rotation.</summary>
    public static RotationTween RotateTo(this NodeTransform transform, Quaternion rotation, float duration) =>
        new TransformRotationTween(transform, local: false, rotation, duration);

    /// <summary>
    /// Turns to world Euler angles (degrees). <see cref="RotationPath.Shortest"/> takes the shortest turn;
    /// <see cref="RotationPath.BeyondFullTurn"/> blends the angles themselves (relative 720 about y spins twice).
    /// </summary>
    public static Tween RotateTo(this NodeTransform transform, Vector3 eulerDegrees, float duration, RotationPath path = RotationPath.Shortest) =>
        path == RotationPath.Shortest
            ? new TransformRotationTween(transform, local: false, EulerAngles.ToQuaternion(eulerDegrees), duration)
            : new TransformVectorTween(transform, TransformChannel.EulerAngles, eulerDegrees, duration);

    /// <summary>Turns the shortest way to a rotation relative to the parent.</summary>
    public static RotationTween RotateLocalTo(this NodeTransform transform, Quaternion localRotation, float duration) =>
        new TransformRotationTween(transform, local: true, localRotation, duration);

    /// <summary>As <see cref="RotateTo(NodeTransform, Vector3, float, RotationPath)"/>, relative to the parent.</summary>
    public static Tween RotateLocalTo(this NodeTransform transform, Vector3 localEulerDegrees, float duration, RotationPath path = RotationPath.Shortest) =>
        path == RotationPath.Shortest
            ? new TransformRotationTween(transform, local: true, EulerAngles.ToQuaternion(localEulerDegrees), duration)
            : new TransformVectorTween(transform, TransformChannel.LocalEulerAngles, localEulerDegrees, duration);

    /// <summary>Scales (local scale) to <paramref name="scale"/>.</summary>
    public static Vector3Tween ScaleTo(this NodeTransform transform, Vector3 scale, float duration) =>
        new TransformVectorTween(transform, TransformChannel.Scale, scale, duration);

    /// <summary>Scales evenly on all three axes.</summary>
    public static Vector3Tween ScaleTo(this NodeTransform transform, float scale, float duration) =>
        transform.ScaleTo(new Vector3(scale), duration);

    /// <summary>Hops to a world position: <paramref name="count"/> hops, each rising <paramref name="power"/> above the straight path.</summary>
    public static Vector3Tween JumpTo(this NodeTransform transform, Vector3 position, float power, int count, float duration) =>
        new JumpTween(transform, local: false, position, power, count, duration);

    /// <summary>
    /// Turns to face <paramref name="point"/> (world). With <paramref name="verticalAxisOnly"/> it turns
    /// about the up axis only, looking at the point as if it stood at the transform's own height.
    /// The direction is fixed when the turn starts.
    /// </summary>
    public static RotationTween TurnToward(this NodeTransform transform, Vector3 point, float duration, bool verticalAxisOnly = false) =>
        new TransformRotationTween(transform, point, verticalAxisOnly, duration);

    /// <summary>Swings the local scale by <paramref name="amount"/> and back (see vibrato and elasticity).</summary>
    public static Vector3Tween PunchScale(this NodeTransform transform, Vector3 amount, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTween(transform, TransformChannel.Scale, amount, duration, vibrato, elasticity);

    /// <summary>Swings the local position by <paramref name="amount"/> and back.</summary>
    public static Vector3Tween PunchPosition(this NodeTransform transform, Vector3 amount, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTween(transform, TransformChannel.LocalPosition, amount, duration, vibrato, elasticity);

    /// <summary>Kills this transform's tweens (completing them first when <paramref name="complete"/>).</summary>
    public static int KillTweens(this NodeTransform transform, bool complete = false) => Tweens.Kill(transform, complete);

    /// <summary>Whether a tween of this transform is alive.</summary>
    public static bool IsTweening(this NodeTransform transform) => Tweens.IsTweening(transform);
}
