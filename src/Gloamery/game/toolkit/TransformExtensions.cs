using System.Numerics;
using Gloamery.Engine;

namespace BraskTools.Extentions;

/// <summary>Transform checks.</summary>
public static class TransformExtensions
{
    /// <summary>Whether the angle between the forward direction and the direction to <paramref name="position"/> is below the limit (degrees).</summary>
    public static bool IsTransformLookingAt(this NodeTransform transform, Vector3 position, float maxAngleForLooking)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var to = position - transform.Position;
        if (to.LengthSquared() < 1e-12f)
        {
            return true;
        }

        var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(transform.Forward), Vector3.Normalize(to)), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI) < maxAngleForLooking;
    }
}
