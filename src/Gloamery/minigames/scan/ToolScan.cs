using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// The measuring tool of the body-heat and EMF games: it follows the finger on a plane facing the
/// camera, locks on the character a ray from the finger finds, and takes the reading while the
/// finger is down (wherever the tool goes), showing its progress in a ring.
/// </summary>
public static class ToolScan
{
    /// <summary>How far the lock's ray reaches.</summary>
    public const float RayLength = 999f;

    /// <summary>
    /// The tool goes where the ray through the finger cuts the plane whose normal is the camera's
    /// forward, through <paramref name="planePoint"/>; its height is kept at least <paramref name="minHeight"/>.
    /// </summary>
    public static void Follow(NodeTransform? tool, SceneCamera? camera, Vector2 screen, Vector3 planePoint, float minHeight = float.NegativeInfinity)
    {
        if (tool is null || camera is null || !MiniGameRay.OnPlane(camera, screen, new InfinitePlane(camera.Transform.Forward, planePoint), out var at))
        {
            return;
        }

        tool.Position = at with { Y = MathF.Max(at.Y, minHeight) };
    }

    /// <summary>The character whose collider the ray through the finger hits first, if any.</summary>
    public static Character? Find(SceneCamera? camera, Vector2 screen) => MiniGameRay.Pick<Character>(camera, screen, RayLength);

    /// <summary>
    /// One frame of a reading: the time grows by the frame, the ring shows its share (0..1) over the
    /// tool's screen point. True once the time is past the reading's length.
    /// </summary>
    public static bool Advance(ref float currentTime, float checkTime, SceneNode? indicator, UiImage? indicatorImage, SceneCamera? camera, NodeTransform? uiPos)
    {
        currentTime += GameClock.DeltaTime;
        indicator?.SetActive(true);
        if (indicatorImage is not null)
        {
            indicatorImage.FillAmount = Share(currentTime, checkTime);
        }

        if (indicator is not null && camera is not null && uiPos is not null)
        {
            var at = MiniGameRay.ScreenPoint(camera, uiPos.Position);
            indicator.Transform.Position = new Vector3(at, indicator.Transform.Position.Z);
        }

        return currentTime > checkTime;
    }

    /// <summary>The share of the reading done, 0..1 (a reading of no length is done at once).</summary>
    public static float Share(float currentTime, float checkTime) => checkTime > 0f ? Math.Clamp(currentTime / checkTime, 0f, 1f) : 1f;

    /// <summary>After a reading: the ring is empty and hidden, and the character can never be measured again (its colliders are off).</summary>
    public static void Finish(Character character, SceneNode? indicator, UiImage? indicatorImage)
    {
        if (indicatorImage is not null)
        {
            indicatorImage.FillAmount = 0f;
        }

        foreach (var collider in character.Node.GetComponents<CollisionVolume>())
        {
            collider.Enabled = false;
        }

        indicator?.SetActive(false);
    }

    /// <summary>Points the tool's head along <paramref name="forward"/>.</summary>
    public static void Aim(NodeTransform? head, Vector3 forward)
    {
        if (head is not null && forward.LengthSquared() > 1e-10f)
        {
            head.Rotation = EulerAngles.LookRotation(forward, Vector3.UnitY);
        }
    }
}
