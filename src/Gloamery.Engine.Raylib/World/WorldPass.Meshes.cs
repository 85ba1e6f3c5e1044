/*
 * Draws meshes through one shared material, whose albedo map and shader values are overwritten
 * before each draw. DrawSolidMeshes draws opaque meshes at once and puts transparent ones in
 * _blended, for which DrawTransparent does the drawing; DrawOutlines adds rims around their
 * targets. All of them end in DrawMesh or DrawMeshUnlit, which take the GPU copy from _meshes and
 * report its triangles to _chunks. Methods that turn face culling on turn it off again before
 * returning.
 */
using System.Numerics;
using Gloamery.Engine.Rendering;
using Raylib_cs;

namespace Gloamery.Engine.Raylib.World;

// Meshes: solid ones at once, see-through ones queued to be drawn far to near; rim outlines.
public sealed partial class WorldPass
{
    private void DrawSolidMeshes(RaylibFrame frame, RenderWorld world, SceneCamera cam)
    {
        var view = cam.WorldToCamera;
        var meshes = world.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var visual = meshes[i];
            if (!cam.SeesLayer(visual.Node.Layer) || visual.Mesh is not { } mesh)
            {
                continue;
            }

            var model = visual.Transform.LocalToWorld;
            if (visual.Material.Transparent)
            {
                // One depth stands for the whole mesh, taken at its origin, so large or crossing
                // meshes are ordered by origin alone.
                var depth = Vector3.Transform(visual.Transform.Position, view).Z;
                _blended.Add(new BlendedDraw(depth, mesh, visual.Material, model, null));
            }
            else
            {
                DrawMesh(frame, mesh, visual.Material, model);
            }
        }
    }

    private void DrawOutlines(RenderWorld world, SceneCamera cam)
    {
        var outlines = world.Outlines;
        for (var i = 0; i < outlines.Count; i++)
        {
            var outline = outlines[i];
            // The layer tested is that of the outline's own node, not of its target.
            if (outline.Target is { IsActiveAndEnabled: true } target && cam.SeesLayer(outline.Node.Layer))
            {
                DrawOutline(target, outline);
            }
        }
    }

    /// <summary>
    /// A null uv means the whole texture. _shader must be set before this is called.
    /// </summary>
    private unsafe void DrawMesh(RaylibFrame frame, MeshData data, SurfaceMaterial material, Matrix4x4 model, Vector4? uv = null)
    {
        // The cache gives null for a mesh without vertices or with more than 65535, and such a
        // mesh is skipped.
        if (_meshes.Get(data) is not { } mesh)
        {
            return;
        }

        var texture = _white;
        var uvRect = uv ?? FullUv;
        // Without a texture, or while it cannot be had, white leaves the material's plain colour.
        if (material.Texture is { } t && frame.Textures.Get(t) is { } gpu)
        {
            texture = gpu;
            // Render targets are stored bottom row first. A caller that passes its own uv has to
            // turn it over itself, as DrawSprite does.
            if (t.Kind == TextureKind.RenderTarget && uv is null)
            {
                uvRect = FlippedUv;
            }
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        // Opaque materials get full alpha, so an alpha left in their colour has no effect.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(material.Transparent ? material.Color : material.Color with { A = 1f });
        _shader!.SetSurface(Rgb(material.EmissionColor), material.Unlit, uvRect);
        Raylib_cs.Raylib.DrawMesh(mesh, _material, ForRaylib(model));
        _chunks.Drew(mesh.TriangleCount);
    }

    private void DrawTransparent(RaylibFrame frame, MeshData mesh, SurfaceMaterial material, Matrix4x4 model)
    {
        // Only the near side of a see-through surface, so its far side does not shine through twice.
        Rlgl.EnableBackfaceCulling();
        // Raylib draws a mesh at once instead of batching it, so the cull state only has to hold
        // around this call.
        Rlgl.SetCullFace(CullFarFaces);
        DrawMesh(frame, mesh, material, model);
        Rlgl.DisableBackfaceCulling();
    }

    private void DrawOutline(MeshVisual target, RimOutline outline)
    {
        if (target.Mesh is not { } mesh)
        {
            return;
        }

        // An inverted hull: the mesh grown by the rim width, drawn only from behind so the object stays in front.
        var size = (mesh.BoundsMax - mesh.BoundsMin) * Vector3.Abs(target.Transform.LossyScale);
        // Each side moves out by the rim width: a size of 2 with width 0.1 gives 1 + 0.2 / 2 =
        // 1.1, so 2.2 across. The floor avoids dividing by zero on a flat mesh.
        var grow = new Vector3(
            1f + (2f * outline.Width / MathF.Max(size.X, 1e-3f)),
            1f + (2f * outline.Width / MathF.Max(size.Y, 1e-3f)),
            1f + (2f * outline.Width / MathF.Max(size.Z, 1e-3f)));
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        // Matrices apply left to right: the bounds' centre goes to the origin, is scaled there and
        // put back, so a mesh modelled off centre grows evenly instead of sliding away.
        var model = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(grow) * Matrix4x4.CreateTranslation(centre) * target.Transform.LocalToWorld;
        // The view keeps the world's left-handed winding, so OpenGL sees the near faces as back faces.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullNearFaces);
        DrawMeshUnlit(mesh, outline.Color, model);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Flat colour only: white texture, no emission and no lights, with the colour's alpha kept.
    /// </summary>
    private unsafe void DrawMeshUnlit(MeshData data, Rgba colour, Matrix4x4 model)
    {
        if (_meshes.Get(data) is not { } mesh)
        {
            return;
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(colour);
        _shader!.SetSurface(Vector3.Zero, true, FullUv);
        Raylib_cs.Raylib.DrawMesh(mesh, _material, ForRaylib(model));
        _chunks.Drew(mesh.TriangleCount);
    }
}
