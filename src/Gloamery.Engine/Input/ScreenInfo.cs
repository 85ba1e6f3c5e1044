using System.Numerics;

namespace Gloamery.Engine;

/// <summary>
/// The window and the portrait reference it shows. The reference (1080 × 1920 by default) is scaled
/// uniformly to fit the window and centred, leaving bars (letterboxing) on the other axis.
/// Window pixels have their origin at the top left, reference pixels at the bottom left.
/// </summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int referenceWidth, int referenceHeight, int windowWidth, int windowHeight)
    {
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
        Resize(windowWidth, windowHeight);
    }

    public int ReferenceWidth { get; }

    public int ReferenceHeight { get; }

    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; private set; }

    /// <summary>Top-left of the letterboxed reference area, in window pixels.</summary>
    public Vector2 ViewportOffset { get; private set; }

    /// <summary>Size of the letterboxed reference area, in window pixels.</summary>
    public Vector2 ViewportSize => new(ReferenceWidth * Scale, ReferenceHeight * Scale);

    public Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    /// <summary>Raised after the window size changed.</summary>
    public event Action? Resized;

    public void Resize(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = MathF.Min(WindowWidth / (float)ReferenceWidth, WindowHeight / (float)ReferenceHeight);
        ViewportOffset = new Vector2((WindowWidth - (ReferenceWidth * Scale)) / 2f, (WindowHeight - (ReferenceHeight * Scale)) / 2f);
        Resized?.Invoke();
    }

    /// <summary>Window pixel (top-left origin) to reference pixel (bottom-left origin).</summary>
    public Vector2 WindowToReference(Vector2 window)
    {
        var local = (window - ViewportOffset) / Scale;
        return new Vector2(local.X, ReferenceHeight - local.Y);
    }

    /// <summary>Reference pixel (bottom-left origin) to window pixel (top-left origin).</summary>
    public Vector2 ReferenceToWindow(Vector2 reference) =>
        ViewportOffset + (new Vector2(reference.X, ReferenceHeight - reference.Y) * Scale);

    public bool IsInsideReference(Vector2 reference) =>
        reference.X >= 0 && reference.Y >= 0 && reference.X <= ReferenceWidth && reference.Y <= ReferenceHeight;
}
