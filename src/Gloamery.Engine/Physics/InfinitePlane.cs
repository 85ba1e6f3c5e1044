using System.Numerics;

namespace Gloamery.Engine.Physics;

/// <summary>A geometric plane (not a collider) for dragging things under a finger.</summary>
public readonly record struct InfinitePlane
{
    public InfinitePlane(Vector3 normal, Vector3 point)
    {
        Normal = Vector3.Normalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    public Vector3 Normal { get; }

    /// <summary>Signed offset along the normal: dot(normal, p) + Distance is 0 on the plane.</summary>
    public float Distance { get; }

    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(Normal, p) + Distance;

    /// <summary>
    /// Where the ray meets the plane. False when the ray runs parallel to it or the plane lies behind
    /// the origin; <paramref name="enter"/> is then 0 (parallel) or the negative distance (behind).
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var denom = Vector3.Dot(Normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f)
        {
            enter = 0f;
            return false;
        }

        enter = -GetDistanceToPoint(ray.Origin) / denom;
        return enter > 0f;
    }
}
