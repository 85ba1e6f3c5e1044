using System.Numerics;
using Gloamery.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib.World;

/// <summary>
/// GPU copies of the engine's meshes, uploaded once per mesh version. Once uploaded, the backend's
/// CPU-side arrays of positions, normals and texture coordinates are freed: drawing reads the
/// driver's buffers (the index array stays, the backend's draw call tells indexed meshes by it).
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<int, (WeakReference<MeshData> Source, int Version, Mesh Mesh)> _meshes = new();

    public unsafe Mesh? Get(MeshData data)
    {
        if (_meshes.TryGetValue(data.Id, out var known) && known.Version == data.Version)
        {
            return known.Mesh;
        }

        if (data.Positions.Length == 0 || data.Positions.Length > ushort.MaxValue)
        {
            return null;
        }

        if (_meshes.ContainsKey(data.Id))
        {
            UnloadMesh(known.Mesh);
        }

        var mesh = new Mesh(data.Positions.Length, data.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        data.Uvs.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Indices.Length; i++)
        {
            idx[i] = (ushort)data.Indices[i];
        }

        UploadMesh(ref mesh, false);
        FreeUploadedArrays(ref mesh);
        _meshes[data.Id] = (new WeakReference<MeshData>(data), data.Version, mesh);
        return mesh;
    }

    private static unsafe void FreeUploadedArrays(ref Mesh mesh)
    {
        MemFree(mesh.Vertices);
        MemFree(mesh.Normals);
        MemFree(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
    }

    public void Sweep()
    {
        // Removing while walking a dictionary is allowed and copies nothing.
        foreach (var (id, entry) in _meshes)
        {
            if (!entry.Source.TryGetTarget(out _))
            {
                UnloadMesh(entry.Mesh);
                _meshes.Remove(id);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
        {
            UnloadMesh(entry.Mesh);
        }

        _meshes.Clear();
    }
}
