/*
 * Copies what one frame shows into plain lists and replays them through raylib, as a baseline to
 * compare the engine's own frame against. The constructor does the engine-side work: TakeCamera
 * turns each screen camera into a CameraShot, and TakeUi turns the UI's draw list into UiShots
 * that share one vertex list. Draw then reads only those lists, so later changes to the scene's
 * nodes do not alter which draws are issued. The constructor needs an open window, since it loads
 * GPU resources, and Draw must come before Dispose. The host's fonts and textures are borrowed, so
 * the host has to outlive the drawing.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Raylib;
using Gloamery.Engine.Raylib.World;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Benchmarks;

/// <summary>
/// The floor of a window frame: one frame of the game taken down once (every screen camera's
/// meshes with their materials and matrices, sprites, particles, and the UI's triangles and texts,
/// already laid out), then drawn by a plain Raylib-cs loop with the world's own shader, mesh upload
/// and fonts. No engine frame, no scene walk, no layout: what drawing the same content costs.
/// Lines, rim outlines and cameras that draw into textures are left out (counted in <see cref="LeftOut"/>).
/// </summary>
internal sealed class HandDrawnFrame : IDisposable
{
    /// <summary>
    /// Texture rectangles are stored as the start in X and Y and the extent in Z and W; a negative
    /// extent reads the texture backwards.
    /// </summary>
    private static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);
    private readonly LitShader _shader = new();
    private readonly MeshCache _meshes = new();
    private readonly List<CameraShot> _cameras = [];
    private readonly List<UiShot> _ui = [];
    private FontCache? _fonts;
    /// <summary>
    /// One flat list for all UI triangles; each triangle UiShot names its own run in it by First
    /// and Count.
    /// </summary>
    private readonly List<(Vector2 Position, Vector2 Uv, Color Color)> _uiVertices = [];
    private readonly Texture2D _white;
    private readonly Texture2D _dot;
    /// <summary>
    /// Shared by all mesh draws: DrawOne overwrites its albedo map each time, so nothing in it may
    /// be relied on from one draw to the next.
    /// </summary>
    private Material _material;

    public HandDrawnFrame(RaylibHost host)
    {
        var runtime = host.Runtime;
        var frame = new RaylibFrame(runtime, host.Fonts, host.Textures);
        _material = LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        // Wraps raylib's built-in default texture, which this class did not load and so does not
        // unload in Dispose.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // A soft white disc that fades to transparent, used for particles whose own texture is
        // absent. The CPU image is only needed until its upload.
        var dotImage = GenImageGradientRadial(32, 32, 0.2f, Color.White, new Color(255, 255, 255, 0));
        _dot = LoadTextureFromImage(dotImage);
        UnloadImage(dotImage);
        var world = runtime.GetModule<RenderWorld>();
        foreach (var cam in world.Cameras)
        {
            // Inactive cameras are neither drawn nor counted; an active one with a target texture
            // only raises LeftOut.
            if (cam is { TargetTexture: null, IsActiveAndEnabled: true })
            {
                _cameras.Add(TakeCamera(frame, world, cam));
            }
            else if (cam.IsActiveAndEnabled)
            {
                LeftOut++;
            }
        }

        TakeUi(frame, runtime.GetModule<UiSystem>());
    }

    /// <summary>What the floor does not draw (lines, outlines, texture cameras), so a reader knows what the ratio leaves out.</summary>
    public int LeftOut { get; private set; }

    /// <summary>
    /// Sprites count here too, since they are taken as blended quads, and a mesh seen by two
    /// cameras counts twice.
    /// </summary>
    public int MeshDraws => _cameras.Sum(c => c.Opaque.Count + c.Blended.Count);

    public int Particles => _cameras.Sum(c => c.Particles.Sum(p => p.Quads.Length));

    public int Texts => _ui.Count(u => u.Text is not null);

    public int UiTriangles => _uiVertices.Count / 3;

    /// <summary>Draws the frame <paramref name="count"/> times, each a whole window frame.</summary>
    public void Draw(int count)
    {
        for (var f = 0; f < count; f++)
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            foreach (var cam in _cameras)
            {
                DrawCamera(cam);
            }

            DrawUi();
            EndDrawing();
        }
    }

    /// <summary>
    /// Releases just what this object created; the host's textures and fonts, and raylib's default
    /// texture, are left to their owners.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
        UnloadTexture(_dot);
    }

    /// <summary>
    /// System.Numerics keeps translation in the last row (M41 to M43), while raylib wants it in the
    /// last column, so M41 has to land in M14.
    /// </summary>
    private static Matrix4x4 ForRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Drops alpha and scales by intensity without clamping: a red of 0.5 at intensity 3 gives 1.5.
    /// </summary>
    private static Vector3 Rgb(Rgba c, float k = 1f) => new(c.R * k, c.G * k, c.B * k);

    /// <summary>
    /// Resolves everything that depends on the camera once: its window rectangle, its matrices, its
    /// nearest lights, the draw order and the particle quads that face it. Also adds the lines and
    /// outlines it would see to LeftOut.
    /// </summary>
    private CameraShot TakeCamera(RaylibFrame frame, RenderWorld world, SceneCamera cam)
    {
        var rect = cam.PixelRect;
        var screen = frame.Screen;
        var s = screen.Scale;
        var offset = screen.ViewportOffset;
        var vw = (int)MathF.Round(rect.Width * s);
        var vh = (int)MathF.Round(rect.Height * s);
        // The camera's rectangle counts Y from the bottom, but the scissor counts from the top.
        // With a reference height of 1080, Y 0, height 540, scale 0.5 and no offset, the top is
        // (1080 - 0 - 540) * 0.5 = 270.
        var scissorTop = (int)MathF.Round(offset.Y + ((screen.ReferenceHeight - rect.Y - rect.Height) * s));
        // The viewport's Y counts from the bottom again: for a render height of 540, a top of 270
        // and a height of 270 it is 0. Clear stays null unless the camera clears to a colour, and
        // DrawCamera then keeps the pixels already there. Without a sun the colour is zero and the
        // direction is just a valid unit vector.
        var shot = new CameraShot
        {
            X = (int)MathF.Round(offset.X + (rect.X * s)),
            Y = GetRenderHeight() - scissorTop - vh,
            Width = vw,
            Height = vh,
            ScissorTop = scissorTop,
            Clear = cam.ClearMode == CameraClearMode.Color ? RaylibColor.From(cam.ClearColor) : null,
            Projection = ForRaylib(cam.Projection),
            View = ForRaylib(cam.WorldToCamera),
            SunDirection = world.Sun is { } sun ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY,
            SunColor = world.Sun is { } lit ? Rgb(lit.Color, lit.Intensity) : Vector3.Zero,
            Ambient = Rgb(world.AmbientColor),
        };
        var eye = cam.Transform.Position;
        // The shader takes a limited number of point lights, so the nearest to the camera win. One
        // set serves the camera's whole draw list, whatever the distance from a light to a given
        // mesh.
        shot.Points = world.Lights.Where(l => l.Kind == LightKind.Point)
            .OrderBy(l => Vector3.DistanceSquared(l.Transform.Position, eye))
            .Take(LitShader.MaxPointLights)
            .Select(l => (l.Transform.Position, Rgb(l.Color, l.Intensity), l.Range))
            .ToArray();

        var view = cam.WorldToCamera;
        var blended = new List<(float Depth, MeshShot Draw)>();
        foreach (var visual in world.Meshes)
        {
            // A mesh is also skipped when the cache has no GPU mesh for it, in which case Shot
            // returns null.
            if (!cam.SeesLayer(visual.Node.Layer) || visual.Mesh is not { } mesh || Shot(frame, mesh, visual.Material, visual.Transform.LocalToWorld, null) is not { } draw)
            {
                continue;
            }

            if (visual.Material.Transparent)
            {
                // Blended draws need an order, so their view-space Z is kept beside them until
                // meshes and sprites can be sorted together.
                blended.Add((Vector3.Transform(visual.Transform.Position, view).Z, draw));
            }
            else
            {
                shot.Opaque.Add(draw);
            }
        }

        foreach (var sprite in world.Sprites)
        {
            if (cam.SeesLayer(sprite.Node.Layer) && SpriteShot(frame, sprite, cam) is { } draw)
            {
                // The sorting order nudges the depth: an order of 5 lowers it by 0.005, which
                // places the sprite after one at the same Z with order 0.
                blended.Add((Vector3.Transform(sprite.Transform.Position, view).Z - (sprite.SortingOrder * 1e-3f), draw));
            }
        }

        // Larger Z is drawn first. The sort is stable, so at equal depth meshes stay ahead of
        // sprites and each kind keeps the order it was gathered in.
        shot.Blended.AddRange(blended.OrderByDescending(b => b.Depth).Select(b => b.Draw));
        foreach (var fx in world.Particles)
        {
            if (!cam.SeesLayer(fx.Node.Layer) || fx.Particles.Length == 0)
            {
                continue;
            }

            var right = cam.Transform.Right;
            var up = cam.Transform.Up;
            // The camera's right and up axes are scaled to half the particle's size, so a size of
            // 2 gives arms of length 1 around the centre. The quads therefore suit this camera
            // alone.
            var quads = new (Vector3 Centre, Vector3 Right, Vector3 Up, Color Color)[fx.Particles.Length];
            for (var i = 0; i < quads.Length; i++)
            {
                var p = fx.Particles[i];
                quads[i] = (fx.ToWorld(p), right * (p.Size * 0.5f), up * (p.Size * 0.5f), RaylibColor.From(p.Color));
            }

            var texture = fx.Texture is { } t && frame.Textures.Get(t) is { } gpu ? gpu : _dot;
            shot.Particles.Add(new ParticleShot(texture.Id, fx.Additive, quads));
        }

        // Counted per camera, so a line visible to two screen cameras adds two.
        LeftOut += world.Lines.Count(l => cam.SeesLayer(l.Node.Layer)) + world.Outlines.Count(o => cam.SeesLayer(o.Node.Layer));
        return shot;
    }

    /// <summary>
    /// Resolves a mesh and its material to GPU handles and final values. A null uv means the whole
    /// texture; a caller that passes one must already have allowed for upside-down render targets.
    /// </summary>
    private MeshShot? Shot(RaylibFrame frame, MeshData data, SurfaceMaterial material, Matrix4x4 model, Vector4? uv)
    {
        if (_meshes.Get(data) is not { } mesh)
        {
            return null;
        }

        // An absent or unavailable texture falls back to white, which leaves the material's colour
        // to show by itself.
        var texture = _white;
        var uvRect = uv ?? FullUv;
        if (material.Texture is { } t && frame.Textures.Get(t) is { } gpu)
        {
            texture = gpu;
            if (t.Kind == TextureKind.RenderTarget && uv is null)
            {
                // Render targets are stored bottom row first, so V starts at 1 and runs down to 0.
                uvRect = new Vector4(0f, 1f, 1f, -1f);
            }
        }

        // An opaque material's alpha is forced to 1, so a leftover value in its colour cannot
        // reach the shader.
        var colour = RaylibColor.From(material.Transparent ? material.Color : material.Color with { A = 1f });
        return new MeshShot(mesh, texture, colour, Rgb(material.EmissionColor), material.Unlit, uvRect, ForRaylib(model), material.Transparent);
    }

    /// <summary>
    /// Builds a textured quad as an unlit, transparent mesh draw. Without a sprite it becomes a
    /// plain 1 by 1 quad with a centred pivot.
    /// </summary>
    private MeshShot? SpriteShot(RaylibFrame frame, SpriteVisual sprite, SceneCamera cam)
    {
        var s = sprite.Sprite;
        var size = s?.WorldSize ?? Vector2.One;
        var pivot = s?.Pivot ?? new Vector2(0.5f, 0.5f);
        var t = sprite.Transform;
        var rotation = sprite.Billboard ? cam.Transform.Rotation : t.Rotation;
        // Row vectors apply these from left to right. Mirroring comes before the pivot shift, so a
        // flipped sprite turns over within its own rectangle. A width of 2 with pivot X 0 shifts
        // by (0.5 - 0) * 2 = 1, which puts the left edge on the node's origin. A billboard takes
        // the camera's rotation but keeps its own scale and position.
        var model = Matrix4x4.CreateScale(size.X * (sprite.FlipX ? -1f : 1f), size.Y * (sprite.FlipY ? -1f : 1f), 1f)
            * Matrix4x4.CreateTranslation((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0f)
            * Matrix4x4.CreateScale(t.LossyScale)
            * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(t.Position);
        var material = new SurfaceMaterial { Transparent = true, Unlit = true, Color = sprite.Color, Texture = s?.Texture };
        Vector4? uv = null;
        // The size check avoids dividing by zero; uv then stays null and Shot uses the whole
        // texture.
        if (s is not null && s.Texture.Width > 0 && s.Texture.Height > 0)
        {
            float w = s.Texture.Width, h = s.Texture.Height;
            // For a render target 100 high, a sprite at Y 20 with height 30 gets a V start of 0.8
            // and an extent of -0.3, so it runs from 0.8 to 0.5.
            uv = s.Texture.Kind == TextureKind.RenderTarget
                ? new Vector4(s.X / w, 1f - (s.Y / h), s.Width / w, -s.Height / h)
                : new Vector4(s.X / w, s.Y / h, s.Width / w, s.Height / h);
        }

        return Shot(frame, PrimitiveMeshes.Get(PrimitiveShape.Quad)!, material, model, uv);
    }

    /// <summary>
    /// Converts the UI's commands in list order, which is also their paint order. Positions are
    /// mapped to window pixels here, so DrawUi has no mapping left to do.
    /// </summary>
    private void TakeUi(RaylibFrame frame, UiSystem ui)
    {
        var list = new UiDrawList();
        _fonts = frame.Fonts;
        ui.BuildDrawList(list);
        var viewport = new UiBox(Vector2.Zero, frame.Screen.ReferenceSize);
        // Opening with a full-viewport clip gives DrawUi an active scissor from its first step,
        // which its last EndScissorMode closes.
        _ui.Add(UiShot.ClipTo(frame, viewport));
        foreach (var command in list.Commands)
        {
            switch (command.Kind)
            {
                case UiDrawKind.Triangles:
                    var id = Rlgl.GetTextureIdDefault();
                    var flip = false;
                    if (command.Texture is { } handle)
                    {
                        // A command whose texture cannot be resolved is dropped whole, as this
                        // continue moves on to the next command.
                        if (frame.Textures.Get(handle) is not { } texture)
                        {
                            continue;
                        }

                        id = texture.Id;
                        flip = handle.Kind == TextureKind.RenderTarget;
                    }

                    // The run starts at this list's current end, which can differ from
                    // command.FirstVertex once a command has been dropped.
                    var first = _uiVertices.Count;
                    for (var i = command.FirstVertex; i < command.FirstVertex + command.VertexCount; i++)
                    {
                        var v = list.Vertices[i];
                        _uiVertices.Add((frame.ToWindow(v.Position), new Vector2(v.Uv.X, flip ? 1f - v.Uv.Y : v.Uv.Y), RaylibColor.From(v.Color)));
                    }

                    _ui.Add(new UiShot { Texture = id, First = first, Count = command.VertexCount });
                    break;
                case UiDrawKind.Text:
                    var size = command.FontSize * frame.Scale;
                    // Text under one window pixel is not taken: a font size of 12 at a scale of
                    // 0.05 gives 0.6.
                    if (size >= 1f && !string.IsNullOrEmpty(command.Text))
                    {
                        // raylib reads a zero-ended UTF-8 string, so the bytes are encoded once
                        // here with their terminator. The rotation changes sign because reference
                        // Y runs up and window Y runs down.
                        _ui.Add(new UiShot
                        {
                            Text = System.Text.Encoding.UTF8.GetBytes(command.Text + "\0"),
                            Font = frame.Fonts.Get(),
                            Position = frame.ToWindow(command.Position),
                            Rotation = -command.Rotation,
                            Size = size,
                            Color = RaylibColor.From(command.Color),
                        });
                    }

                    break;
                case UiDrawKind.Clip:
                    // A clip is cut to the viewport so that it cannot reach outside the game's
                    // area; a command without one restores the full viewport.
                    _ui.Add(UiShot.ClipTo(frame, command.Clip is { } clip ? clip.Intersect(viewport) : viewport));
                    break;
            }
        }
    }

    private void DrawCamera(CameraShot cam)
    {
        // The scissor is set before the clear because it confines the clear to this camera's
        // rectangle.
        BeginScissorMode(cam.X, cam.ScissorTop, cam.Width, cam.Height);
        if (cam.Clear is { } clear)
        {
            ClearBackground(clear);
        }

        // The camera passed here is a placeholder: the call is made for the 3D state it sets up,
        // and its viewport and matrices are replaced straight afterwards, so those calls must
        // follow it.
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.Viewport(cam.X, cam.Y, cam.Width, cam.Height);
        Rlgl.SetMatrixProjection(cam.Projection);
        Rlgl.SetMatrixModelView(cam.View);
        Rlgl.DisableBackfaceCulling();
        _shader.SetLights(cam.SunDirection, cam.SunColor, cam.Ambient, cam.Points);
        foreach (var draw in cam.Opaque)
        {
            DrawOne(draw);
        }

        // Blended draws are still tested against the depth of the opaque ones but write none, so
        // they do not hide one another.
        Rlgl.DisableDepthMask();
        foreach (var draw in cam.Blended)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            DrawOne(draw);
            // Culling goes off again after each draw, so the particle quads below show whichever
            // way they face.
            Rlgl.DisableBackfaceCulling();
        }

        foreach (var fx in cam.Particles)
        {
            if (fx.Additive)
            {
                BeginBlendMode(BlendMode.Additive);
            }

            Rlgl.SetTexture(fx.Texture);
            foreach (var (centre, r, u, c) in fx.Quads)
            {
                // Flushes the batch first if four more vertices would not fit, so a quad is never
                // split.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Vertex(centre - r - u, c, 0, 1);
                Vertex(centre + r - u, c, 1, 1);
                Vertex(centre + r + u, c, 1, 0);
                Vertex(centre - r + u, c, 0, 0);
                Rlgl.End();
            }

            Rlgl.SetTexture(0);
            if (fx.Additive)
            {
                EndBlendMode();
            }
        }

        // Particle quads are only queued until now; they must be drawn before the depth mask and
        // matrices change back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
        Rlgl.EnableBackfaceCulling();
        EndScissorMode();
        // EndMode3D does not restore the viewport, and without this the UI would be squeezed into
        // the last camera's rectangle.
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    /// <summary>
    /// Sets the shared material and shader values, then draws at once, so both must be set before
    /// DrawMesh. Maps is a raw pointer, hence unsafe.
    /// </summary>
    private unsafe void DrawOne(MeshShot draw)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = draw.Texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = draw.Color;
        _shader.SetSurface(draw.Emission, draw.Unlit, draw.Uv);
        DrawMesh(draw.Mesh, _material, draw.Model);
    }

    private unsafe void DrawUi()
    {
        // Draws what is still queued before the culling state changes under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var inText = false;
        foreach (var shot in _ui)
        {
            // The game's UI pass switches the text shader on for a run of texts and off for triangles; so does this.
            if (shot.Text is not null && !inText)
            {
                _fonts?.BeginText();
                inText = true;
            }
            else if (shot.Text is null && shot.Count > 0 && inText)
            {
                // A clip between two texts does not end the run; only triangles do.
                _fonts?.EndText();
                inText = false;
            }

            if (shot.Text is { } text)
            {
                // Pins the array so the garbage collector cannot move it while raylib reads the
                // pointer.
                fixed (byte* utf8 = text)
                {
                    DrawTextPro(shot.Font, (sbyte*)utf8, shot.Position, Vector2.Zero, shot.Rotation, shot.Size, 0f, shot.Color);
                }
            }
            else if (shot.Count > 0)
            {
                // Each triangle goes out as a four-vertex quad, so 6 list vertices need room for
                // 8.
                Rlgl.CheckRenderBatchLimit(shot.Count / 3 * 4);
                Rlgl.SetTexture(shot.Texture);
                Rlgl.Begin(DrawMode.Quads);
                // Repeating the third corner folds the quad into a triangle. With First 6 and
                // Count 6, i takes 6 and 9; the bound keeps an incomplete last triangle from
                // reading into the next run.
                for (var i = shot.First; i + 2 < shot.First + shot.Count; i += 3)
                {
                    Corner(_uiVertices[i]);
                    Corner(_uiVertices[i + 1]);
                    Corner(_uiVertices[i + 2]);
                    Corner(_uiVertices[i + 2]);
                }

                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            else
            {
                // Ending the old scissor flushes the batch, so shapes queued earlier are still cut
                // by the old rectangle and not the new one.
                EndScissorMode();
                BeginScissorMode(shot.ClipX, shot.ClipY, shot.ClipWidth, shot.ClipHeight);
            }
        }

        // A list that ends in text leaves the text shader on, so it is switched off here.
        if (inText)
        {
            _fonts?.EndText();
        }

        EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Colour and texture coordinate come first, because rlgl attaches the current values to a
    /// vertex when it is issued.
    /// </summary>
    private static void Corner((Vector2 Position, Vector2 Uv, Color Color) v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private static void Vertex(Vector3 p, Color c, float u, float v)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private sealed class CameraShot
    {
        public int X;
        /// <summary>
        /// Counted from the bottom of the window for the viewport, unlike ScissorTop, which counts
        /// from the top.
        /// </summary>
        public int Y;
        public int Width;
        public int Height;
        public int ScissorTop;
        public Color? Clear;
        public Matrix4x4 Projection;
        public Matrix4x4 View;
        public Vector3 SunDirection;
        public Vector3 SunColor;
        public Vector3 Ambient;
        public (Vector3 Position, Vector3 Color, float Range)[] Points = [];
        public readonly List<MeshShot> Opaque = [];
        public readonly List<MeshShot> Blended = [];
        public readonly List<ParticleShot> Particles = [];
    }

    /// <summary>
    /// Model is already transposed for raylib, and Uv holds a start and an extent.
    /// </summary>
    private sealed record MeshShot(Mesh Mesh, Texture2D Texture, Color Color, Vector3 Emission, bool Unlit, Vector4 Uv, Matrix4x4 Model, bool Transparent);

    /// <summary>
    /// Right and Up are half-size arms from the centre, not unit axes.
    /// </summary>
    private sealed record ParticleShot(uint Texture, bool Additive, (Vector3 Centre, Vector3 Right, Vector3 Up, Color Color)[] Quads);

    /// <summary>One UI step: triangles (a vertex run), a text, or a clip rectangle.</summary>
    private sealed class UiShot
    {
        public uint Texture;
        public int First;
        public int Count;
        /// <summary>
        /// Non-null marks a text step; the bytes end in a zero.
        /// </summary>
        public byte[]? Text;
        public Font Font;
        public Vector2 Position;
        public float Rotation;
        public float Size;
        public Color Color;
        public int ClipX;
        public int ClipY;
        public int ClipWidth;
        public int ClipHeight;

        /// <summary>
        /// Reference Y runs up, so the window's top-left corner comes from Min.X and Max.Y. Edges
        /// round outwards so that partly covered pixels stay visible: 10.4 to 20.2 becomes x 10 and
        /// width 21 - 10 = 11. An inverted box gets size 0 instead of a negative one.
        /// </summary>
        public static UiShot ClipTo(RaylibFrame frame, UiBox reference)
        {
            var a = frame.ToWindow(new Vector2(reference.Min.X, reference.Max.Y));
            var b = frame.ToWindow(new Vector2(reference.Max.X, reference.Min.Y));
            var x = (int)MathF.Floor(a.X);
            var y = (int)MathF.Floor(a.Y);
            return new UiShot { ClipX = x, ClipY = y, ClipWidth = Math.Max(0, (int)MathF.Ceiling(b.X) - x), ClipHeight = Math.Max(0, (int)MathF.Ceiling(b.Y) - y) };
        }
    }
}
