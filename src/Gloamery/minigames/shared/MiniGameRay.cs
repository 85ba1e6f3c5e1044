using System.Numerics;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

/// <summary>
/// The picking ray every mini-game uses: from the game's camera through the touch's screen point, of
/// unlimited length unless a game gives one, on the default ray layers. It passes through trigger
/// volumes (aim markers, zones, sensors), which the engine's ray casts would otherwise hit first, so
/// only solid colliders can be picked: give every pick target a solid collider. Overlap queries of
/// the games keep triggers.
/// </summary>
public static class MiniGameRay
{
    /// <summary>The nearest solid collider under the screen point, seen through <paramref name="camera"/>.</summary>
    public static bool Pick(SceneCamera? camera, Vector2 screenPoint, out RayHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (camera is null || camera.IsDestroyed)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        return PhysicsWorld.Current.Raycast(ray, out hit, maxDistance, PhysicsWorld.DefaultRaycastLayers, TriggerHits.Ignore);
    }

    /// <summary>The component of type <typeparamref name="T"/> on the solid object under the screen point, if any.</summary>
    public static T? Pick<T>(SceneCamera? camera, Vector2 screenPoint, float maxDistance = float.PositiveInfinity)
        where T : class =>
        Pick(camera, screenPoint, out var hit, maxDistance) ? hit.Node.GetComponent<T>() : null;

    /// <summary>Where the ray through the screen point meets <paramref name="plane"/> (a drag plane fixed when the game starts).</summary>
    public static bool OnPlane(SceneCamera? camera, Vector2 screenPoint, InfinitePlane plane, out Vector3 point)
    {
        point = default;
        if (camera is null || camera.IsDestroyed)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        if (!plane.Raycast(ray, out var enter))
        {
            return false;
        }

        point = ray.GetPoint(enter);
        return true;
    }

    /// <summary>The screen point (reference pixels) of a world point seen through <paramref name="camera"/>.</summary>
    public static Vector2 ScreenPoint(SceneCamera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
