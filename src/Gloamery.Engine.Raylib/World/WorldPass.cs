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
public sealed partial class WorldPass : IRaylibPass, IDisposable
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
    private TriangleChunks _chunks = new(null);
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
        if (!frame.Runtime.TryGetModule<RenderWorld>(out var world) || world is null || _failed)
        {
            return;
        }

        // The shader and its textures are made when the world first has something to draw: cameras
        // that only clear under the UI (the loading screen, the start screen) need none of them.
        var drawsVisuals = HasVisuals(world) && EnsureReady();
        _chunks.NewFrame();

        // Indexes, not enumerators: drawing changes no list, and a steady frame allocates nothing.
        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i] is { TargetTexture: not null, IsActiveAndEnabled: true } cam)
            {
                DrawCamera(frame, world, cam, drawsVisuals);
            }
        }

        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i] is { TargetTexture: null, IsActiveAndEnabled: true } cam)
            {
                DrawCamera(frame, world, cam, drawsVisuals);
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

    private static bool HasVisuals(RenderWorld world) =>
        world.Meshes.Count > 0 || world.Outlines.Count > 0 || world.Sprites.Count > 0 || world.Lines.Count > 0 || world.Particles.Count > 0;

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

        _chunks = TriangleChunks.ForCurrentContext();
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

    private void DrawCamera(RaylibFrame frame, RenderWorld world, SceneCamera cam, bool drawsVisuals)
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

        if (drawsVisuals)
        {
            SetLights(world, cam);
            DrawScene(frame, world, cam);
        }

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
        _blended.Clear();
        DrawSolidMeshes(frame, world, cam);
        DrawOutlines(world, cam);
        QueueSprites(world, cam);
        _blended.Sort(FarFirst);
        Rlgl.DisableDepthMask();
        DrawBlended(frame, cam);
        DrawLines(world, cam);
        DrawParticles(frame, world, cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The see-through meshes and the sprites, far to near, without writing depth.</summary>
    private void DrawBlended(RaylibFrame frame, SceneCamera cam)
    {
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
