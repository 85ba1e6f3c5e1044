/*
 * Holds a mesh as parallel vertex arrays plus a triangle index list, and checks on construction
 * that they fit together. The arrays are kept by reference, so a caller can edit them in place and
 * then call MarkChanged, which refreshes the bounds and raises the version.
 */
using System.Numerics;

namespace Gloamery.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals and texture coordinates, in the node's local space.
/// Plain data; the backend uploads it once per <see cref="Version"/>.
/// </summary>
public sealed class MeshData
{
    private static int _nextId;

    public MeshData(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{name}': positions, normals and uvs need the same length ({positions.Length}, {normals.Length}, {uvs.Length}).", nameof(normals));
        }

        // An empty index list passes; 4 indices fail the first test, and index 8 fails the second
        // in an 8-vertex mesh.
        if (indices.Length % 3 != 0 || indices.Any(i => i < 0 || i >= positions.Length))
        {
            throw new ArgumentException($"Mesh '{name}': indices must come in threes and name existing vertices.", nameof(indices));
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        // Atomic, so meshes built on different threads get different ids; the first is 1.
        Id = Interlocked.Increment(ref _nextId);
        RecalculateBounds();
    }

    public int Id { get; }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    public int Version { get; private set; } = 1;

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged()
    {
        // Only bounds and version are refreshed; the constructor's index checks are not repeated.
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        // Without this exit an empty mesh would keep inverted bounds, MaxValue as minimum and
        // MinValue as maximum.
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
    }
}
