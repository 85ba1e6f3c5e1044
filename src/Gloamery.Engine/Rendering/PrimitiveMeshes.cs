/*
 * Generates the vertex and index arrays of the built-in shapes and keeps one MeshData for each.
 * Get picks a lazy field, whose first read runs the matching builder; later reads return the same
 * instance. Sphere and capsule share one builder, as do plane and quad. The builders wind
 * triangles alike: for corners A, B, C, the cross product (B - A) × (C - A) points along the
 * outward normal, and any new shape must keep to that.
 */
using System.Numerics;

namespace Gloamery.Engine.Rendering;

/// <summary>Builds (once) and hands out the shared meshes of <see cref="PrimitiveShape"/>.</summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// The instance is shared, so editing its arrays changes every visual that shows this shape.
    /// </summary>
    private static readonly Lazy<MeshData> CubeMesh = new(BuildCube);
    private static readonly Lazy<MeshData> SphereMesh = new(() => BuildRounded("Sphere", 0f));
    private static readonly Lazy<MeshData> CapsuleMesh = new(() => BuildRounded("Capsule", 0.5f));
    private static readonly Lazy<MeshData> CylinderMesh = new(BuildCylinder);
    private static readonly Lazy<MeshData> PlaneMesh = new(() => BuildFlat("Plane", 10f, Vector3.UnitY));
    private static readonly Lazy<MeshData> QuadMesh = new(() => BuildFlat("Quad", 1f, -Vector3.UnitZ));

    /// <summary>The shared mesh of a shape; null for <see cref="PrimitiveShape.None"/>.</summary>
    public static MeshData? Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => CubeMesh.Value,
        PrimitiveShape.Sphere => SphereMesh.Value,
        PrimitiveShape.Capsule => CapsuleMesh.Value,
        PrimitiveShape.Cylinder => CylinderMesh.Value,
        PrimitiveShape.Plane => PlaneMesh.Value,
        PrimitiveShape.Quad => QuadMesh.Value,
        _ => null,
    };

    /// <summary>
    /// Each face gets its own four vertices, 24 in all, because a corner shared by three faces
    /// could not hold three normals.
    /// </summary>
    private static MeshData BuildCube()
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face, chosen so that (u, v, n) is consistent for every face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
            // Makes u × v equal n. For n = +X, u is -Z and v is +Y.
            var v = Vector3.Cross(n, u);
            var b = pos.Count;
            for (var k = 0; k < 4; k++)
            {
                // k walks round the face: (-,-), (+,-), (+,+), (-,+).
                var su = k is 1 or 2 ? 0.5f : -0.5f;
                var sv = k >= 2 ? 0.5f : -0.5f;
                pos.Add((n * 0.5f) + (u * su) + (v * sv));
                nrm.Add(n);
                uv.Add(new Vector2(su + 0.5f, sv + 0.5f));
            }

            // Splits the face along the diagonal from corner 0 to corner 2; b is the face's first
            // vertex.
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }

        return new MeshData("Cube", [.. pos], [.. nrm], [.. uv], [.. idx]);
    }

    // A UV sphere of radius 0.5; for a capsule the two hemispheres are pushed apart by ±halfGap.
    private static MeshData BuildRounded(string name, float halfGap)
    {
        const int Rings = 16;
        const int Segments = 24;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();

        // For a capsule the equator ring is doubled so the cylinder part has its own band.
        var ringAngles = new List<(float Angle, float Offset)>();
        // Goes from the top pole (angle 0) to the bottom pole (π). A sphere ends with 17 rows, a
        // capsule with 18.
        for (var r = 0; r <= Rings; r++)
        {
            var a = MathF.PI * r / Rings;
            // Compares the ring number, not the angle, so rounding cannot miss the equator. Both
            // rows have the same angle and therefore the same horizontal normals, which shades the
            // straight band as a cylinder.
            if (halfGap > 0f && r == Rings / 2)
            {
                ringAngles.Add((a, halfGap));
                ringAngles.Add((a, -halfGap));
                continue;
            }

            ringAngles.Add((a, a < MathF.PI / 2f ? halfGap : -halfGap));
        }

        var totalHeight = 1f + (2f * halfGap);
        foreach (var (a, offset) in ringAngles)
        {
            var y = MathF.Cos(a) * 0.5f;
            var radius = MathF.Sin(a) * 0.5f;
            // The last column repeats the first one's position so that u can reach 1 at the seam
            // instead of jumping back to 0; hence 25 vertices per row.
            for (var s = 0; s <= Segments; s++)
            {
                var t = 2f * MathF.PI * s / Segments;
                var n = new Vector3(MathF.Cos(t) * MathF.Sin(a), MathF.Cos(a), MathF.Sin(t) * MathF.Sin(a));
                var p = new Vector3(MathF.Cos(t) * radius, y + offset, MathF.Sin(t) * radius);
                pos.Add(p);
                nrm.Add(n);
                // v follows height, not angle: the capsule's upper equator row, at y = 0.5 of a
                // total height of 2, gets 0.75.
                uv.Add(new Vector2(s / (float)Segments, (p.Y / totalHeight) + 0.5f));
            }
        }

        var stride = Segments + 1;
        for (var r = 0; r < ringAngles.Count - 1; r++)
        {
            for (var s = 0; s < Segments; s++)
            {
                // i0 is in the upper row and i1 directly below it. At the poles a row shrinks to a
                // point, so one triangle of each pair there has practically no area.
                var i0 = (r * stride) + s;
                var i1 = i0 + stride;
                idx.AddRange([i0, i0 + 1, i1 + 1, i0, i1 + 1, i1]);
            }
        }

        return new MeshData(name, [.. pos], [.. nrm], [.. uv], [.. idx]);
    }

    /// <summary>
    /// The wall comes first, then two caps with vertices of their own, since the rim needs radial
    /// normals for the wall and vertical ones for the caps.
    /// </summary>
    private static MeshData BuildCylinder()
    {
        const int Segments = 24;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (var s = 0; s <= Segments; s++)
        {
            var t = 2f * MathF.PI * s / Segments;
            var n = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
            pos.Add((n * 0.5f) + Vector3.UnitY);
            pos.Add((n * 0.5f) - Vector3.UnitY);
            nrm.Add(n);
            nrm.Add(n);
            uv.Add(new Vector2(s / (float)Segments, 1f));
            uv.Add(new Vector2(s / (float)Segments, 0f));
        }

        for (var s = 0; s < Segments; s++)
        {
            // Wall vertices alternate top and bottom, so column s starts at 2s: i is its top, i +
            // 1 its bottom, i + 2 the next top.
            var i = s * 2;
            idx.AddRange([i, i + 2, i + 3, i, i + 3, i + 1]);
        }

        foreach (var side in new[] { 1f, -1f })
        {
            var centre = pos.Count;
            pos.Add(new Vector3(0f, side, 0f));
            nrm.Add(new Vector3(0f, side, 0f));
            uv.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= Segments; s++)
            {
                var t = 2f * MathF.PI * s / Segments;
                pos.Add(new Vector3(MathF.Cos(t) * 0.5f, side, MathF.Sin(t) * 0.5f));
                nrm.Add(new Vector3(0f, side, 0f));
                uv.Add(new Vector2((MathF.Cos(t) * 0.5f) + 0.5f, (MathF.Sin(t) * 0.5f) + 0.5f));
            }

            for (var s = 0; s < Segments; s++)
            {
                // Rim vertex s sits at centre + 1 + s. The order is swapped between the caps
                // because the same turn seen from below would face inwards.
                idx.AddRange(side > 0 ? [centre, centre + s + 2, centre + s + 1] : [centre, centre + s + 1, centre + s + 2]);
            }
        }

        return new MeshData("Cylinder", [.. pos], [.. nrm], [.. uv], [.. idx]);
    }

    /// <summary>
    /// Handles just two orientations: a normal with a z part lays the square in the XY plane, any
    /// other in XZ. The index orders suit -Z and +Y only; another normal would disagree with the
    /// winding.
    /// </summary>
    private static MeshData BuildFlat(string name, float size, Vector3 normal)
    {
        var h = size / 2f;
        var isQuad = normal.Z != 0f;
        Vector3 P(float a, float b) => isQuad ? new Vector3(a, b, 0f) : new Vector3(a, 0f, b);
        Vector3[] pos = [P(-h, -h), P(h, -h), P(h, h), P(-h, h)];
        Vector3[] nrm = [normal, normal, normal, normal];
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        int[] idx = isQuad ? [0, 2, 1, 0, 3, 2] : [0, 3, 2, 0, 2, 1];
        return new MeshData(name, pos, nrm, uv, idx);
    }
}
