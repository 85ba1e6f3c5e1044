using System.Globalization;
using System.Numerics;

namespace Gloamery.Engine.Ui;

/// <summary>An axis-aligned rectangle with y up: <see cref="Min"/> is the bottom-left corner.</summary>
public readonly record struct UiBox(Vector2 Min, Vector2 Max)
{
    public static UiBox Empty => new(Vector2.Zero, Vector2.Zero);

    public float Width => Max.X - Min.X;

    public float Height => Max.Y - Min.Y;

    public Vector2 Size => Max - Min;

    public Vector2 Center => (Min + Max) * 0.5f;

    public bool IsEmpty => Width <= 0f || Height <= 0f;

    public static UiBox FromPositionSize(Vector2 position, Vector2 size) => new(position, position + size);

    public static UiBox FromPositionSize(float x, float y, float width, float height) => new(new Vector2(x, y), new Vector2(x + width, y + height));

    /// <summary>The smallest box holding all four points.</summary>
    public static UiBox Around(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        new(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));

    /// <summary>Whether the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>The overlap of two boxes; an empty box (zero size) when they do not overlap.</summary>
    public UiBox Intersect(UiBox other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return new UiBox(min, max);
    }

    /// <summary>The point at a fraction of the box (0,0 bottom left; 1,1 top right).</summary>
    public Vector2 PointAt(Vector2 fraction) => Min + (Size * fraction);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"[{Min.X:0.##}, {Min.Y:0.##} .. {Max.X:0.##}, {Max.Y:0.##}]");
}
