using Gloamery.Engine.Rendering;

namespace Gloamery.Engine.Ui;

/// <summary>
/// A texture shown as it is over the rectangle: a camera's render target, a video's frames, or any
/// texture handle. <see cref="UvBox"/> picks the part shown (fractions, y up).
/// </summary>
public sealed class UiRawImage : UiGraphic
{
    public TextureRef? Texture { get; set; }

    /// <summary>The part of the texture shown, as fractions with y up; the whole texture by default.</summary>
    public UiBox UvBox { get; set; } = new(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);

    internal override void Populate(in UiPaint paint, UiDrawList list)
    {
        var color = DrawColor(paint);
        var box = paint.Box;
        if (color.A <= 0f || box.IsEmpty)
        {
            return;
        }

        var uv = UvBox;
        System.Numerics.Vector2 Uv(float u, float v) => new(u, 1f - v);
        list.AddQuad(
            Texture,
            paint.Vertex(box.Min, Uv(uv.Min.X, uv.Min.Y), color),
            paint.Vertex(new(box.Min.X, box.Max.Y), Uv(uv.Min.X, uv.Max.Y), color),
            paint.Vertex(box.Max, Uv(uv.Max.X, uv.Max.Y), color),
            paint.Vertex(new(box.Max.X, box.Min.Y), Uv(uv.Max.X, uv.Min.Y), color),
            this);
    }
}
