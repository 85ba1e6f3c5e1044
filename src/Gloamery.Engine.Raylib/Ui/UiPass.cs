using System.Numerics;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Draws the engine's UI draw list over the 3D scene: canvases in their order, triangles with
/// their textures (render targets upright), text through the shared font cache, clip rectangles as
/// scissor areas inside the letterboxed reference area. Also makes text layout measure with the
/// same font. Main thread, inside the host's drawing.
/// </summary>
public sealed class UiPass : IRaylibPass
{
    /// <summary>Most vertices sent in one immediate-mode run, well inside the backend's batch.</summary>
    private const int VerticesPerRun = 3 * 1000;

    private readonly UiDrawList _list = new();

    // The draw list's images, gathered without a query over its commands (a struct: the
    // framework's generic code over one is compiled at run time, on a start's first frame).
    private readonly List<TextureRef?> _images = new();
    private int _detailDrop;

    public int Order => RaylibPassOrder.Ui;

    public void Draw(RaylibFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var ui = frame.Runtime.GetModule<UiSystem>();
        if (ui.TextMeasurer is not RaylibTextMeasurer m || !ReferenceEquals(m.Fonts, frame.Fonts))
        {
            ui.TextMeasurer = new RaylibTextMeasurer(frame.Fonts);
        }

        ui.BuildDrawList(_list);
        if (_list.Commands.Count == 0)
        {
            return;
        }

        // Images are made for the reference screen; a window that shows it at half size or less
        // never samples their finest levels (TextureDetail).
        _detailDrop = TextureDetail.DropFor(frame.Scale);

        // A new screen's images are decoded side by side before its first draw, not one by one in it.
        if (NeedsImages(frame, _list.Commands, _detailDrop))
        {
            // What would be shown larger than its reduced detail is decoded once, whole.
            foreach (var path in TextureDetail.ShownLargerThanLoaded(_list.Commands, _list.Vertices, frame.ToWindow, _detailDrop, h => frame.Textures.NeedsLoading(h, _detailDrop)))
            {
                frame.Textures.WantFullDetail(path);
            }

            _images.Clear();
            for (var i = 0; i < _list.Commands.Count; i++)
            {
                _images.Add(_list.Commands[i].Texture);
            }

            frame.Textures.LoadAll(_images, _detailDrop);
        }

        var viewport = new UiBox(Vector2.Zero, frame.Screen.ReferenceSize);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // the reference-to-window flip mirrors the winding
        Scissor(frame, viewport);

        // Text draws with the font's shader; texts in a row share one switch of it.
        var inText = false;
        try
        {
            var commands = _list.Commands;
            for (var i = 0; i < commands.Count; i++)
            {
                var command = commands[i];
                switch (command.Kind)
                {
                    case UiDrawKind.Triangles:
                        if (inText)
                        {
                            frame.Fonts.EndText();
                            inText = false;
                        }

                        DrawTriangles(frame, command);
                        break;
                    case UiDrawKind.Text:
                        if (!inText)
                        {
                            frame.Fonts.BeginText();
                            inText = true;
                        }

                        DrawText(frame, command);
                        break;
                    case UiDrawKind.Clip:
                        EndScissorMode();
                        Scissor(frame, command.Clip is { } clip ? clip.Intersect(viewport) : viewport);
                        break;
                }
            }
        }
        finally
        {
            if (inText)
            {
                frame.Fonts.EndText();
            }

            EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static bool NeedsImages(RaylibFrame frame, IReadOnlyList<UiDrawCommand> commands, int detailDrop)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i].Kind == UiDrawKind.Triangles && frame.Textures.NeedsLoading(commands[i].Texture, detailDrop))
            {
                return true;
            }
        }

        return false;
    }

    private static void Scissor(RaylibFrame frame, UiBox reference)
    {
        var a = frame.ToWindow(new Vector2(reference.Min.X, reference.Max.Y));
        var b = frame.ToWindow(new Vector2(reference.Max.X, reference.Min.Y));
        var x = (int)MathF.Floor(a.X);
        var y = (int)MathF.Floor(a.Y);
        BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(b.X) - x), Math.Max(0, (int)MathF.Ceiling(b.Y) - y));
    }

    private static Color ToColor(Rgba c) => RaylibColor.From(c);

    private void DrawTriangles(RaylibFrame frame, UiDrawCommand command)
    {
        uint textureId;
        var flipV = false;
        if (command.Texture is { } handle)
        {
            if (frame.Textures.Get(handle, _detailDrop) is not { } texture)
            {
                return; // not loaded (missing file, dynamic texture without pixels yet)
            }

            CheckDetail(frame, command, handle, texture);

            textureId = texture.Id;
            flipV = handle.Kind == TextureKind.RenderTarget;
        }
        else
        {
            textureId = Rlgl.GetTextureIdDefault();
        }

        var vertices = _list.Vertices;
        var end = command.FirstVertex + command.VertexCount;
        for (var start = command.FirstVertex; start < end; start += VerticesPerRun)
        {
            var stop = Math.Min(end, start + VerticesPerRun);
            Rlgl.CheckRenderBatchLimit((stop - start) / 3 * 4);

            // Each triangle goes as a quad with its last corner twice: text draws quads too, and
            // staying in one draw mode keeps the backend's batch from dropping the texture.
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = start; i + 2 < stop; i += 3)
            {
                Corner(frame, vertices[i], flipV);
                Corner(frame, vertices[i + 1], flipV);
                Corner(frame, vertices[i + 2], flipV);
                Corner(frame, vertices[i + 2], flipV);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    // An image shown larger than the detail it was loaded with is loaded whole from the next frame
    // on. Its first triangle tells (an image's corner, or a sliced image's unstretched corner).
    private void CheckDetail(RaylibFrame frame, UiDrawCommand command, TextureRef handle, Texture2D texture)
    {
        if (handle.ResourcePath is not { } path || command.VertexCount < 3)
        {
            return;
        }

        var dropped = frame.Textures.DroppedOf(path);
        if (dropped <= 0)
        {
            return;
        }

        var v = _list.Vertices;
        var first = command.FirstVertex;
        if (TextureDetail.NeedsMoreDetail(
                v[first].Uv, v[first + 1].Uv, v[first + 2].Uv,
                frame.ToWindow(v[first].Position), frame.ToWindow(v[first + 1].Position), frame.ToWindow(v[first + 2].Position),
                texture.Width << dropped, texture.Height << dropped, dropped))
        {
            frame.Textures.WantFullDetail(path);
        }
    }

    private static void Corner(RaylibFrame frame, UiVertex v, bool flipV)
    {
        var c = ToColor(v.Color);
        var p = frame.ToWindow(v.Position);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static unsafe void DrawText(RaylibFrame frame, UiDrawCommand command)
    {
        var size = command.FontSize * frame.Scale;
        if (size < 1f || string.IsNullOrEmpty(command.Text))
        {
            return;
        }

        var font = frame.Fonts.Get();
        DrawTextPro(font, Utf8Scratch.Encode(command.Text), frame.ToWindow(command.Position), Vector2.Zero, -command.Rotation, size, 0f, ToColor(command.Color));
    }
}
