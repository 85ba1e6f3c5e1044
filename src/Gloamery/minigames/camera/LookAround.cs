using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>
/// The look-around aim of the phone and window views: a drag turns the camera's holder by the
/// finger's movement (yaw by x, pitch against y, divided by the game's divisor), the angles are held
/// within the game's bounds, and the view is on target once the framing point projects strictly
/// inside the game's box of the camera's viewport, in front of the camera.
/// </summary>
public static class LookAround
{
    /// <summary>
    /// The holder's pitch and yaw after a move from <paramref name="last"/> to <paramref name="now"/>
    /// (screen points), from its local Euler angles as the engine reports them (0..360).
    /// </summary>
    public static (float Pitch, float Yaw) Turned(NodeTransform holder, Vector3 last, Vector2 now, float divisor)
    {
        var angles = holder.LocalEulerAngles;
        return (angles.X - ((now.Y - last.Y) / divisor), angles.Y + ((now.X - last.X) / divisor));
    }

    /// <summary>
    /// One move sample of a look-around game: the holder turns by the finger's movement since
    /// <paramref name="lastMousePosition"/>, held by <paramref name="clamp"/> (pitch, yaw in, pitch,
    /// yaw out; none: no bounds), keeping its start roll. True when the point is then framed, and
    /// the game's aim is over; otherwise the sample becomes the last position. A finger the game has
    /// not followed yet (<paramref name="following"/> false: it was already down when the game
    /// began) only marks where it is, so its first sample turns nothing.
    /// </summary>
    public static bool Step(NodeTransform holder, ref Vector3 lastMousePosition, ref bool following, Vector2 screen, float divisor, float startRoll,
        Func<float, float, (float Pitch, float Yaw)>? clamp, SceneCamera? camera, Vector3 point, ViewportBox box)
    {
        if (!following)
        {
            following = true;
            lastMousePosition = new Vector3(screen, 0f);
            return false;
        }

        var (pitch, yaw) = Turned(holder, lastMousePosition, screen, divisor);
        if (clamp is not null)
        {
            (pitch, yaw) = clamp(pitch, yaw);
        }

        holder.LocalEulerAngles = new Vector3(pitch, yaw, startRoll);
        if (Frames(camera, point, box))
        {
            return true;
        }

        lastMousePosition = new Vector3(screen, 0f);
        return false;
    }

    /// <summary>
    /// Holds an angle within absolute bounds: negative angles are read as 0..360; above 180 the angle
    /// is at least <paramref name="from"/> + 360, else at most <paramref name="to"/>. With 0..40 this
    /// keeps 0..40; with −140..40 it keeps 220..360 or 0..40.
    /// </summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        if (angle < 0f)
        {
            angle += 360f;
        }

        return angle > 180f ? MathF.Max(angle, from + 360f) : MathF.Min(angle, to);
    }

    /// <summary>
    /// Holds an angle within <paramref name="below"/> degrees under and <paramref name="above"/>
    /// degrees over <paramref name="start"/>, measured as the signed turn from the start, so the
    /// bounds work the same whatever the start angle is (0..360 back).
    /// </summary>
    public static float ClampAround(float angle, float start, float below, float above) =>
        EulerAngles.Wrap360(start + Math.Clamp(Signed(angle - start), -below, above));

    /// <summary>An angle as a signed turn, −180..180.</summary>
    public static float Signed(float degrees)
    {
        var wrapped = EulerAngles.Wrap360(degrees);
        return wrapped > 180f ? wrapped - 360f : wrapped;
    }

    /// <summary>The point seen strictly inside the box of the camera's viewport, in front of the camera.</summary>
    public static bool Frames(SceneCamera? camera, Vector3 point, ViewportBox box) =>
        camera is not null && !camera.IsDestroyed && box.Holds(camera.WorldToViewportPoint(point));
}
