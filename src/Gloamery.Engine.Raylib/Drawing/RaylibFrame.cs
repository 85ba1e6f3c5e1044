using System.Numerics;
using Raylib_cs;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// What a pass gets to draw one frame: the runtime, the window and its letterboxed reference area,
/// and the caches shared by all passes. One instance lives as long as the window; its values are
/// refreshed before each frame's passes run.
/// </summary>
public sealed class RaylibFrame
{
    internal RaylibFrame(EngineRuntime runtime, FontCache fonts, TextureCache textures)
    {
        Runtime = runtime;
        Fonts = fonts;
        Textures = textures;
    }

    public EngineRuntime Runtime { get; }

    public ScreenInfo Screen => Runtime.Screen;

    public FontCache Fonts { get; }

    public TextureCache Textures { get; }

    /// <summary>Frames drawn before this one (0 for the first).</summary>
    public long FrameIndex { get; internal set; }

    /// <summary>Whether the sound device is open and ready for this frame's sounds (it opens beside the first frame).</summary>
    public bool SoundOpen { get; internal set; }

    /// <summary>The letterboxed 1080 × 1920 reference area, in window pixels (top-left origin).</summary>
    public Rectangle Viewport
    {
        get
        {
            var offset = Screen.ViewportOffset;
            var size = Screen.ViewportSize;
            return new Rectangle(offset.X, offset.Y, size.X, size.Y);
        }
    }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale => Screen.Scale;

    /// <summary>A reference point (bottom-left origin, y up) as a window point (top-left origin, y down).</summary>
    public Vector2 ToWindow(Vector2 reference) => Screen.ReferenceToWindow(reference);

    /// <summary>Limits drawing to the reference area until <see cref="Raylib_cs.Raylib.EndScissorMode"/>.</summary>
    public void BeginViewportClip()
    {
        var v = Viewport;
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y), (int)MathF.Ceiling(v.Width), (int)MathF.Ceiling(v.Height));
    }
}
