/*
 * Holds a box, sphere or capsule in world space together with its axis-aligned bounds. The Box and
 * Round factories fill the fields for their kind and leave the others at zero, so readers check
 * Kind first. Axes and bounds are worked out there once; a later change to a field does not update
 * them.
 */
using System.Numerics;

namespace Gloamery.Engine.Physics;

/// <summary>A collider's shape in world space for one step.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which fields have meaning: Half and the axes for a box, A, B and Radius for a round
    /// shape.
    /// </summary>
    public ShapeKind Kind;

    /// <summary>Box centre.</summary>
    public Vector3 Center;

    public Quaternion Rotation;

    /// <summary>Box half sizes along its own axes.</summary>
    public Vector3 Half;

    /// <summary>Box axes (world directions of local x, y, z).</summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>Round shapes: the core segment (A = B for a sphere) and the radius.</summary>
    public Vector3 A;
    public Vector3 B;
    public float Radius;

    public Vector3 Min;
    public Vector3 Max;

    /// <summary>
    /// The rotation must be a unit quaternion, or the axes lose their unit length.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Rotation = rotation,
            Half = Vector3.Abs(half),
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        };
        // World half extents of the turned box: a cube of half size 1 turned 45 degrees about y
        // gives about (1.414, 1, 1.414).
        var ext = (Vector3.Abs(s.AxisX) * s.Half.X) + (Vector3.Abs(s.AxisY) * s.Half.Y) + (Vector3.Abs(s.AxisZ) * s.Half.Z);
        s.Min = center - ext;
        s.Max = center + ext;
        return s;
    }

    /// <summary>
    /// Equal a and b make a sphere; Center is the midpoint of the core, where ShapeMath starts its
    /// search against a box.
    /// </summary>
    public static WorldShape Round(Vector3 a, Vector3 b, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Round,
            A = a,
            B = b,
            Center = (a + b) * 0.5f,
            Radius = radius,
            Rotation = Quaternion.Identity,
            Min = Vector3.Min(a, b) - r,
            Max = Vector3.Max(a, b) + r,
        };
    }

    public readonly Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };

    public readonly float HalfOf(int i) => i switch { 0 => Half.X, 1 => Half.Y, _ => Half.Z };

    /// <summary>
    /// Touching bounds count as overlapping, as in ShapeMath.Contact; true does not prove that the
    /// shapes themselves meet.
    /// </summary>
    public readonly bool AabbOverlaps(in WorldShape o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}
