using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// The crosshair of the flame thrower and the vacuum: it follows the finger's movement from where it
/// was when the touch began (not the finger's position), never leaves the camera's view, and a
/// picking ray through it finds what is aimed at.
/// </summary>
public static class Crosshair
{
    /// <summary>A touch begins: the crosshair shows where it is; the drag hint hides. Returns the crosshair's and the finger's start.</summary>
    public static (Vector3 Crosshair, Vector3 Finger) Begin(UiImage crossair, Vector2 screen, SceneNode dragHintUI)
    {
        var at = crossair.Transform.Position;
        crossair.Node.SetActive(true);
        dragHintUI.SetActive(false);
        return (at, new Vector3(screen, 0f));
    }

    /// <summary>
    /// A move (every frame the finger is down): the crosshair goes to its start plus the finger's
    /// movement, keeping its depth, unless that leaves the camera's view (then it stays, and follows
    /// again once the finger is back in range). An accepted move gives the step pulse and casts the
    /// ray through the crosshair; true with what it hit.
    /// </summary>
    public static bool Move(UiImage crossair, SceneCamera camera, Vector2 screen, Vector3 lastMousePosition, Vector3 lastCrossairPosition, out RayHit hit)
    {
        hit = default;
        if (camera.IsDestroyed)
        {
            return false;
        }

        var p = new Vector3(screen.X - lastMousePosition.X + lastCrossairPosition.X, screen.Y - lastMousePosition.Y + lastCrossairPosition.Y, crossair.Transform.Position.Z);
        var viewport = camera.ScreenToViewportPoint(p);
        if (viewport.X is < 0f or > 1f || viewport.Y is < 0f or > 1f)
        {
            return false;
        }

        MiniGameFeedback.StepPulse();
        crossair.Transform.Position = p;
        return MiniGameRay.Pick(camera, new Vector2(p.X, p.Y), out hit);
    }

    /// <summary>The touch ends: the crosshair hides where it is; the drag hint shows again.</summary>
    public static void End(UiImage crossair, SceneNode dragHintUI)
    {
        crossair.Node.SetActive(false);
        dragHintUI.SetActive(true);
    }

    /// <summary>Turns a holder about the vertical to face the hit point at <paramref name="height"/>.</summary>
    public static void TurnToward(NodeTransform holder, Vector3 point, float height) =>
        holder.LookAt(new Vector3(point.X, height, point.Z));
}
