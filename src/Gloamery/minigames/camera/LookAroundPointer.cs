using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// The way-to-look clue of a look-around game: while the target is out of the game camera's view,
/// an arrow sits at the edge of the screen on the target's side and points at it; once the target
/// is in view the arrow hides. In view means inside the part of the view the player sees: a frame
/// drawn over the picture (a window's bars, the phone's body) hides its edges. It lives in the
/// game's hint canvas, so it goes when the hints go.
/// </summary>
public class LookAroundPointer : Component
{
    /// <summary>Half the reference screen (1080 × 1920), the canvas units the arrow moves in.</summary>
    public static readonly Vector2 HalfScreen = new(540f, 960f);

    [RequiredLink] public SceneCamera miniGameCamera = null!;
    [RequiredLink] public NodeTransform target = null!;
    [RequiredLink] public UiRect arrow = null!;

    /// <summary>Added to the target's position: the point the game frames.</summary>
    public Vector3 offset;

    /// <summary>The lower-left corner of the seen part of the camera's viewport (0..1, y up).</summary>
    public Vector2 seenMin = Vector2.Zero;

    /// <summary>The upper-right corner of the seen part of the camera's viewport (0..1, y up).</summary>
    public Vector2 seenMax = Vector2.One;

    /// <summary>How far in from the screen's sides and its top and bottom the arrow's centre stays (clear of the banners).</summary>
    public Vector2 inset = new(130f, 360f);

    protected override void OnUpdate() => Place();

    /// <summary>Shows and places the arrow for where the target is seen now.</summary>
    public void Place()
    {
        if (miniGameCamera.IsDestroyed || !miniGameCamera.Node.ActiveInHierarchy)
        {
            arrow.Node.SetActive(false);
            return;
        }

        var point = target.Position + offset;
        var seen = miniGameCamera.WorldToViewportPoint(point);
        var inView = seen.Z > 0f && seen.X > seenMin.X && seen.X < seenMax.X && seen.Y > seenMin.Y && seen.Y < seenMax.Y;
        arrow.Node.SetActive(!inView);
        if (inView)
        {
            return;
        }

        var direction = Direction(miniGameCamera, point, seen);
        var reach = HalfScreen - inset;

        // Out along the direction until the first side of the inset box.
        var scale = MathF.Min(
            direction.X == 0f ? float.MaxValue : reach.X / MathF.Abs(direction.X),
            direction.Y == 0f ? float.MaxValue : reach.Y / MathF.Abs(direction.Y));
        arrow.AnchoredPosition = direction * scale;
        arrow.Node.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI);
    }

    // On the screen's plane, in canvas units; a point behind the camera is read from its side in
    // camera space (its projection is mirrored), and one straight behind counts as to the right.
    private static Vector2 Direction(SceneCamera camera, Vector3 point, Vector3 seen)
    {
        Vector2 d;
        if (seen.Z > 0f)
        {
            d = new Vector2((seen.X - 0.5f) * HalfScreen.X * 2f, (seen.Y - 0.5f) * HalfScreen.Y * 2f);
        }
        else
        {
            var local = Vector3.Transform(point, camera.WorldToCamera);
            d = new Vector2(local.X, local.Y);
        }

        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitX;
    }
}
