using System.Numerics;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// How much detail a UI image needs in the window. Images are made for the reference screen; a
/// window drawing that screen at half size or less never samples an image's finest mipmap level
/// when the image is shown at its own size or smaller, so the UI loads such images without their
/// finest levels (a quarter of the memory each level left out). An image drawn larger than the
/// detail it was loaded with (a zoom, a larger window) asks for all of it again.
/// </summary>
internal static class TextureDetail
{
    /// <summary>The most levels left out.</summary>
    public const int MaxDrop = 2;

    /// <summary>A level is only left out of an image whose both sides are at least this many pixels.</summary>
    public const int SmallestSideToHalve = 64;

    // The loaded image may be shown up to this much larger than its own texels before all the
    // image's detail is loaded again (sampling between the two finest levels starts at 1).
    private const float MostMagnification = 1f / 0.75f;

    /// <summary>The levels the window can do without at <paramref name="scale"/> (window pixels per reference pixel).</summary>
    public static int DropFor(float scale)
    {
        if (!(scale > 0f) || float.IsInfinity(scale))
        {
            return 0;
        }

        var levels = (int)MathF.Floor(MathF.Log2(1f / scale) + 1e-3f);
        return Math.Clamp(levels, 0, MaxDrop);
    }

    /// <summary>How many of <paramref name="wanted"/> levels an image of this size can lose.</summary>
    public static int LevelsToDrop(int width, int height, int wanted)
    {
        var dropped = 0;
        while (dropped < wanted && Math.Min(width, height) >= SmallestSideToHalve)
        {
            width /= 2;
            height /= 2;
            dropped++;
        }

        return dropped;
    }

    /// <summary>
    /// Whether a triangle of an image loaded <paramref name="dropped"/> levels short, with texture
    /// coordinates <paramref name="uv0"/>..<paramref name="uv2"/> over window points
    /// <paramref name="p0"/>..<paramref name="p2"/>, shows the loaded texels magnified beyond what
    /// the dropped detail allows. <paramref name="fullWidth"/> and <paramref name="fullHeight"/>
    /// are the image's own size.
    /// </summary>
    public static bool NeedsMoreDetail(Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 p0, Vector2 p1, Vector2 p2, int fullWidth, int fullHeight, int dropped)
    {
        if (dropped <= 0)
        {
            return false;
        }

        var pixels = MathF.Abs(Cross(p1 - p0, p2 - p0));
        var texels = MathF.Abs(Cross(uv1 - uv0, uv2 - uv0)) * fullWidth * fullHeight;
        if (pixels < 1f || texels <= 0f)
        {
            return false; // a sliver or a flat strip says nothing about the image's scale
        }

        // Texels of the loaded level per window pixel, along one side.
        var loadedPerPixel = MathF.Sqrt(texels / pixels) / (1 << dropped);
        return loadedPerPixel * MostMagnification < 1f;
    }

    /// <summary>
    /// The content images of <paramref name="commands"/>, among those <paramref name="unloaded"/>
    /// says are still to load, that would be shown larger than their detail if loaded
    /// <paramref name="wanted"/> levels short: they are loaded whole at once rather than short and
    /// again whole a frame later. Each image's first triangle tells, as when it is drawn (a content
    /// handle knows its image's own size); <paramref name="toWindow"/> maps the list's positions to
    /// window pixels.
    /// </summary>
    public static List<string> ShownLargerThanLoaded(
        IReadOnlyList<UiDrawCommand> commands, IReadOnlyList<UiVertex> vertices, Func<Vector2, Vector2> toWindow, int wanted, Func<TextureRef, bool> unloaded)
    {
        var larger = new List<string>();

        // By index: an enumerator over a list of structs is generic code compiled at run time.
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command is not { Kind: UiDrawKind.Triangles, VertexCount: >= 3, Texture: { Kind: TextureKind.ContentImage, ResourcePath: { } path } handle }
                || larger.Contains(path) || !unloaded(handle))
            {
                continue;
            }

            var first = command.FirstVertex;
            if (NeedsMoreDetail(
                    vertices[first].Uv, vertices[first + 1].Uv, vertices[first + 2].Uv,
                    toWindow(vertices[first].Position), toWindow(vertices[first + 1].Position), toWindow(vertices[first + 2].Position),
                    handle.Width, handle.Height, LevelsToDrop(handle.Width, handle.Height, wanted)))
            {
                larger.Add(path);
            }
        }

        return larger;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
