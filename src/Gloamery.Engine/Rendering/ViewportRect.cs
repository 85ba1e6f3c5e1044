namespace Gloamery.Engine.Rendering;

/// <summary>A part of a camera's target in 0..1 fractions from the bottom left.</summary>
public record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);
}
