using System.Numerics;
using Gloamery.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib.World;

/// <summary>
/// Draws the render model: every enabled camera in depth order (cameras with a target texture first,
/// so screens showing them are current), each with its clear, the sun and ambient light, solid meshes,
/// outlines, then transparent meshes and sprites far to near, lines and particles.
/// The world is left-handed (y up, z forward) and so are the engine's camera matrices; they map
/// straight to OpenGL's clip space, so no geometry is mirrored. Faces are drawn from both sides.
/// </summary>
public sealed class WorldPass : IRaylibPass, IDisposable
{
    private const int SweepEveryFrames = 600;
    private const int CullFarFaces = 0;
    private const int CullNearFaces = 1;
    private static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);
    private static readonly Vector4 FlippedUv = new(0f, 1f, 1f, -1f);

    // One delegate for every sort (the list's sort through a comparer object would wrap it anew).
    private static readonly Comparison<BlendedDraw> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly MeshCache _meshes = new();

    // A steady frame allocates nothing: the see-through draws, the nearest point lights and the
    // sprites' material live in fields reused every frame.
    private readonly List<BlendedDraw> _blended = new();
    private readonly (Vector3 Position, Vector3 Color, float Range)[] _points = new (Vector3, Vector3, float)[LitShader.MaxPointLights];
    private readonly float[] _pointDistances = new float[LitShader.MaxPointLights];
    private readonly SurfaceMaterial _spriteMaterial = new() { Transparent = true, Unlit = true };
    private LitShader? _shader;
    private Material _material;
    private Texture2D _white;
    private Texture2D _dot;
    private bool _ready;
    private bool _failed;
    private long _frames;

    public int Order => RaylibPassOrder.World;

    public void Draw(RaylibFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!frame.Runtime.TryGetModule<RenderWorld>(out var world) || world is null || !EnsureReady())
        {
            return;
        }

        // Indexes, not enumerators: drawing changes no list, and a steady frame allocates nothing.
        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i] is { TargetTexture: not null, IsActiveAndEnabled: true } cam)
            {
                DrawCamera(frame, world, cam);
            }
        }

        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i] is { TargetTexture: null, IsActiveAndEnabled: true } cam)
            {
                DrawCamera(frame, world, cam);
            }
        }

        if (++_frames % SweepEveryFrames == 0)
        {
            _meshes.Sweep();
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader?.Dispose();
        if (_dot.Id != 0)
        {
            UnloadTexture(_dot);
        }

        _ready = false;
    }

    private static Matrix4x4 ForRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static Vector3 Rgb(Rgba c, float k = 1f) => new(c.R * k, c.G * k, c.B * k);

    private bool EnsureReady()
    {
        if (_ready || _failed)
        {
            return _ready;
        }

        _shader = new LitShader();
        if (!_shader.IsValid)
        {
            _failed = true;
            EngineLog.Error("The world shader did not compile; the world is not drawn.");
            return false;
        }

        _material = LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var dotImage = GenImageGradientRadial(32, 32, 0.2f, Color.White, new Color(255, 255, 255, 0));
        _dot = LoadTextureFromImage(dotImage);
        UnloadImage(dotImage);
        SetTextureFilter(_dot, TextureFilter.Bilinear);
        _ready = true;
        return true;
    }

    private void DrawCamera(RaylibFrame frame, RenderWorld world, SceneCamera cam)
    {
        var rect = cam.PixelRect;
        if (rect.Width < 1f || rect.Height < 1f)
        {
            return;
        }

        int vx, vy, vw, vh, scissorTop;
        var target = cam.TargetTexture;
        if (target is not null)
        {
            var rt = frame.Textures.GetRenderTarget(target);
            BeginTextureMode(rt);
            vx = (int)rect.X;
            vy = (int)rect.Y;
            vw = (int)rect.Width;
            vh = (int)rect.Height;
            scissorTop = target.Height - (vy + vh);
        }
        else
        {
            var screen = frame.Screen;
            var s = screen.Scale;
            var offset = screen.ViewportOffset;
            vx = (int)MathF.Round(offset.X + (rect.X * s));
            vw = (int)MathF.Round(rect.Width * s);
            vh = (int)MathF.Round(rect.Height * s);
            scissorTop = (int)MathF.Round(offset.Y + ((screen.ReferenceHeight - rect.Y - rect.Height) * s));
            vy = GetRenderHeight() - scissorTop - vh;
        }

        BeginScissorMode(vx, scissorTop, vw, vh);
        switch (cam.ClearMode)
        {
            case CameraClearMode.Color:
                ClearBackground(RaylibColor.From(cam.ClearColor));
                break;
            case CameraClearMode.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetMatrixProjection(ForRaylib(cam.Projection));
        Rlgl.SetMatrixModelView(ForRaylib(cam.WorldToCamera));
        Rlgl.DisableBackfaceCulling();

        SetLights(world, cam);
        DrawScene(frame, world, cam);

        EndMode3D();
        Rlgl.EnableBackfaceCulling();
        EndScissorMode();
        if (target is not null)
        {
            EndTextureMode();
        }
        else
        {
            Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        }
    }

    private void SetLights(RenderWorld world, SceneCamera cam)
    {
        var sun = world.Sun;
        var sunDir = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction);
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.Color, sun.Intensity);
        // The nearest point lights, nearest first (an insertion into a short sorted array).
        var count = 0;
        var eye = cam.Transform.Position;
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point)
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(l.Transform.Position, eye);
            var at = count;
            while (at > 0 && _pointDistances[at - 1] > distance)
            {
                at--;
            }

            if (at >= _points.Length)
            {
                continue;
            }

            for (var k = Math.Min(count, _points.Length - 1); k > at; k--)
            {
                _points[k] = _points[k - 1];
                _pointDistances[k] = _pointDistances[k - 1];
            }

            _points[at] = (l.Transform.Position, Rgb(l.Color, l.Intensity), l.Range);
            _pointDistances[at] = distance;
            count = Math.Min(count + 1, _points.Length);
        }

        _shader!.SetLights(sunDir, sunColor, Rgb(world.AmbientColor), _points.AsSpan(0, count));
    }

    private void DrawScene(RaylibFrame frame, RenderWorld world, SceneCamera cam)
    {
        var view = cam.WorldToCamera;
        _blended.Clear();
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
                var depth = Vector3.Transform(visual.Transform.Position, view).Z;
                _blended.Add(new BlendedDraw(depth, mesh, visual.Material, model, null));
            }
            else
            {
                DrawMesh(frame, mesh, visual.Material, model);
            }
        }

        var outlines = world.Outlines;
        for (var i = 0; i < outlines.Count; i++)
        {
            var outline = outlines[i];
            if (outline.Target is { IsActiveAndEnabled: true } target && cam.SeesLayer(outline.Node.Layer))
            {
                DrawOutline(target, outline);
            }
        }

        var sprites = world.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (cam.SeesLayer(sprite.Node.Layer))
            {
                var depth = Vector3.Transform(sprite.Transform.Position, view).Z - (sprite.SortingOrder * 1e-3f);
                _blended.Add(new BlendedDraw(depth, null, null, default, sprite));
            }
        }

        _blended.Sort(FarFirst);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _blended.Count; i++)
        {
            var draw = _blended[i];
            if (draw.Sprite is { } sprite)
            {
                DrawSprite(frame, sprite, cam);
            }
            else
            {
                DrawTransparent(frame, draw.Mesh!, draw.Material!, draw.Model);
            }
        }

        var lines = world.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            if (cam.SeesLayer(lines[i].Node.Layer))
            {
                DrawLine(lines[i], cam);
            }
        }

        var particles = world.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            if (cam.SeesLayer(particles[i].Node.Layer))
            {
                DrawParticles(frame, particles[i], cam);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private unsafe void DrawMesh(RaylibFrame frame, MeshData data, SurfaceMaterial material, Matrix4x4 model, Vector4? uv = null)
    {
        if (_meshes.Get(data) is not { } mesh)
        {
            return;
        }

        var texture = _white;
        var uvRect = uv ?? FullUv;
        if (material.Texture is { } t && frame.Textures.Get(t) is { } gpu)
        {
            texture = gpu;
            if (t.Kind == TextureKind.RenderTarget && uv is null)
            {
                uvRect = FlippedUv;
            }
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(material.Transparent ? material.Color : material.Color with { A = 1f });
        _shader!.SetSurface(Rgb(material.EmissionColor), material.Unlit, uvRect);
        Raylib_cs.Raylib.DrawMesh(mesh, _material, ForRaylib(model));
    }

    private void DrawTransparent(RaylibFrame frame, MeshData mesh, SurfaceMaterial material, Matrix4x4 model)
    {
        // Only the near side of a see-through surface, so its far side does not shine through twice.
        Rlgl.EnableBackfaceCulling();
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
        var grow = new Vector3(
            1f + (2f * outline.Width / MathF.Max(size.X, 1e-3f)),
            1f + (2f * outline.Width / MathF.Max(size.Y, 1e-3f)),
            1f + (2f * outline.Width / MathF.Max(size.Z, 1e-3f)));
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var model = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(grow) * Matrix4x4.CreateTranslation(centre) * target.Transform.LocalToWorld;
        // The view keeps the world's left-handed winding, so OpenGL sees the near faces as back faces.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullNearFaces);
        DrawMeshUnlit(mesh, outline.Color, model);
        Rlgl.DisableBackfaceCulling();
    }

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
    }

    private void DrawSprite(RaylibFrame frame, SpriteVisual sprite, SceneCamera cam)
    {
        var quad = PrimitiveMeshes.Get(PrimitiveShape.Quad)!;
        var s = sprite.Sprite;
        var size = s?.WorldSize ?? Vector2.One;
        var pivot = s?.Pivot ?? new Vector2(0.5f, 0.5f);
        var t = sprite.Transform;
        var rotation = sprite.Billboard ? cam.Transform.Rotation : t.Rotation;
        var model = Matrix4x4.CreateScale(size.X * (sprite.FlipX ? -1f : 1f), size.Y * (sprite.FlipY ? -1f : 1f), 1f)
            * Matrix4x4.CreateTranslation((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0f)
            * Matrix4x4.CreateScale(t.LossyScale)
            * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(t.Position);
        var material = _spriteMaterial;
        material.Color = sprite.Color;
        material.Texture = s?.Texture;
        Vector4? uv = null;
        if (s is not null && s.Texture.Width > 0 && s.Texture.Height > 0)
        {
            float w = s.Texture.Width, h = s.Texture.Height;
            uv = s.Texture.Kind == TextureKind.RenderTarget
                ? new Vector4(s.X / w, 1f - (s.Y / h), s.Width / w, -s.Height / h)
                : new Vector4(s.X / w, s.Y / h, s.Width / w, s.Height / h);
        }

        DrawMesh(frame, quad, material, model, uv);
    }

    private static void CameraAxes(SceneCamera cam, Vector3 at, out Vector3 right, out Vector3 up, out Vector3 toEye)
    {
        var t = cam.Transform;
        right = t.Right;
        up = t.Up;
        toEye = cam.Orthographic ? -t.Forward : Vector3.Normalize(t.Position - at);
    }

    private static void DrawLine(LineVisual line, SceneCamera cam)
    {
        var n = line.PointCount;
        if (n < 2 || line.Width <= 0f)
        {
            return;
        }

        var segments = line.Loop ? n : n - 1;
        var end = line.EndColor ?? line.Color;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 0; i < segments; i++)
        {
            var a = line.GetWorldPoint(i);
            var b = line.GetWorldPoint((i + 1) % n);
            CameraAxes(cam, (a + b) * 0.5f, out _, out _, out var toEye);
            var side = Vector3.Cross(b - a, toEye);
            if (side.LengthSquared() < 1e-12f)
            {
                continue;
            }

            side = Vector3.Normalize(side) * (line.Width * 0.5f);
            var ca = RaylibColor.From(Rgba.Lerp(line.Color, end, i / (float)segments));
            var cb = RaylibColor.From(Rgba.Lerp(line.Color, end, (i + 1) / (float)segments));
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Quad(a - side, ca, 0, 0);
            Quad(b - side, cb, 1, 0);
            Quad(b + side, cb, 1, 1);
            Quad(a + side, ca, 0, 1);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    private void DrawParticles(RaylibFrame frame, ParticleEffect fx, SceneCamera cam)
    {
        var particles = fx.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        var texture = fx.Texture is { } t && frame.Textures.Get(t) is { } gpu ? gpu : _dot;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        if (fx.Additive)
        {
            BeginBlendMode(BlendMode.Additive);
        }

        Rlgl.SetTexture(texture.Id);
        foreach (ref readonly var p in particles)
        {
            var centre = fx.ToWorld(p);
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            var c = RaylibColor.From(p.Color);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Quad(centre - r - u, c, 0, 1);
            Quad(centre + r - u, c, 1, 1);
            Quad(centre + r + u, c, 1, 0);
            Quad(centre - r + u, c, 0, 0);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
        if (fx.Additive)
        {
            EndBlendMode();
        }
    }

    private static void Quad(Vector3 p, Color c, float u, float v)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A see-through mesh or a sprite waiting to be drawn far to near.</summary>
    private readonly record struct BlendedDraw(float Depth, MeshData? Mesh, SurfaceMaterial? Material, Matrix4x4 Model, SpriteVisual? Sprite);
}
