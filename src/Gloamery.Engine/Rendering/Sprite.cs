using System.Numerics;

namespace Gloamery.Engine.Rendering;

/// <summary>
/// A rectangle of a texture shown as a picture: in the UI, or in the world at
/// <see cref="PixelsPerUnit"/> texture pixels per world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(TextureRef texture)
        : this(texture, 0, 0, texture.Width, texture.Height)
    {
    }

    /// <param name="x">Left edge in texture pixels.</param>
    /// <param name="y">Top edge in texture pixels.</param>
    public Sprite(TextureRef texture, int x, int y, int width, int height)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public TextureRef Texture { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The point the sprite is placed by, 0..1 from the bottom left; the centre by default.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
}
