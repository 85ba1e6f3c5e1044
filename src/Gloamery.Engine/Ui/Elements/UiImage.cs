/*
 * Turns a sprite, or plain colour, into textured quads and triangles in a UiDrawList. Populate
 * takes the tinted colour, narrows the rectangle through DrawnBox, then picks by Kind a single
 * quad, a filled part or a nine-slice grid. The geometry is worked out in the element's own y-up
 * coordinates; Uv flips and maps fractions of the picture into the texture, and paint.Vertex makes
 * the final vertices. No geometry is kept between calls, so a property change shows at the next
 * Populate.
 */
using System.Numerics;
using Gloamery.Engine.Rendering;

namespace Gloamery.Engine.Ui;

/// <summary>
/// A picture (a sprite from content/, or plain colour without one) over the element's rectangle:
/// stretched, nine-sliced, or partly filled (horizontally, vertically or radially, by
/// <see cref="FillAmount"/>); touches hit the whole rectangle whatever the fill.
/// </summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>
    /// Stays within 0..1 because the setter is the only writer; Populate and PopulateFilled rely on
    /// that range.
    /// </summary>
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public UiImageKind Kind { get; set; } = UiImageKind.Simple;

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;

    /// <summary>The edge the fill starts from (see <see cref="UiFillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>0 shows nothing, 1 the whole picture; clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Math.Clamp lets NaN through, so NaN is turned into 0 first.
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fills sweep clockwise (as seen on the screen) when set, else counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's width-to-height ratio, centred in the rectangle (simple and filled kinds).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Nine-slice borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>The part of the rectangle the picture covers (smaller than the rectangle when the aspect is preserved).</summary>
    public UiBox DrawnBox(UiBox box)
    {
        // The size checks also protect the divisions below from zero. Sliced pictures ignore the
        // aspect, as their middle is meant to stretch.
        if (!PreserveAspect || Sprite is null || Sprite.Width <= 0 || Sprite.Height <= 0 || Kind == UiImageKind.Sliced || box.IsEmpty)
        {
            return box;
        }

        var aspect = Sprite.Width / (float)Sprite.Height;
        var size = box.Size;
        // The tighter side decides. A 200x100 sprite (aspect 2) in a 300x100 box gives 3 > 2, so
        // height limits it to 200x100; in a 100x100 box width limits it to 100x50.
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var min = box.Center - (fitted * 0.5f);
        return new UiBox(min, min + fitted);
    }

    internal override void Populate(in UiPaint paint, UiDrawList list)
    {
        var color = DrawColor(paint);
        if (color.A <= 0f)
        {
            return;
        }

        var box = DrawnBox(paint.Box);
        if (box.IsEmpty)
        {
            return;
        }

        switch (Kind)
        {
            // Without a sprite or borders there is nothing to slice, so the default case stretches
            // one quad.
            case UiImageKind.Sliced when Sprite is not null && SliceBorder != Vector4.Zero:
                PopulateSliced(paint, box, color, list);
                break;
            // A full fill drops to the default case and needs just one quad, even for radial
            // fills.
            case UiImageKind.Filled when _fillAmount < 1f:
                PopulateFilled(paint, box, color, list);
                break;
            default:
                Quad(paint, box, box, color, list);
                break;
        }
    }

    /// <summary>Texture coordinates of a point of the sprite (fractions, y up) within its texture.</summary>
    private Vector2 Uv(Vector2 fraction)
    {
        if (Sprite is not { } s || s.Texture.Width <= 0 || s.Texture.Height <= 0)
        {
            return new Vector2(fraction.X, 1f - fraction.Y);
        }

        // The sprite's Y counts down from the texture's top, hence the flip. A sprite at X 64, 32
        // wide, in a 256-wide texture maps fraction 0.5 to 80 / 256 = 0.3125.
        return new Vector2(
            (s.X + (fraction.X * s.Width)) / s.Texture.Width,
            (s.Y + ((1f - fraction.Y) * s.Height)) / s.Texture.Height);
    }

    /// <summary>
    /// Divides by the size of full, so full must not be empty; Populate returns early for an empty
    /// box.
    /// </summary>
    private Vector2 Fraction(UiBox full, Vector2 p) => (p - full.Min) / full.Size;

    /// <summary>Draws <paramref name="part"/> of the picture laid over <paramref name="full"/>.</summary>
    private void Quad(in UiPaint paint, UiBox full, UiBox part, Rgba color, UiDrawList list) =>
        QuadUv(paint, part, Uv(Fraction(full, part.Min)), Uv(Fraction(full, part.Max)), color, list);

    /// <summary>
    /// Takes texture coordinates separately because in a nine-slice they are not proportional to
    /// the position in the rectangle.
    /// </summary>
    private void QuadUv(in UiPaint paint, UiBox part, Vector2 uvMin, Vector2 uvMax, Rgba color, UiDrawList list)
    {
        // uvMin belongs to the bottom-left corner, uvMax to the top-right one.
        list.AddQuad(
            Sprite?.Texture,
            paint.Vertex(part.Min, uvMin, color),
            paint.Vertex(new Vector2(part.Min.X, part.Max.Y), new Vector2(uvMin.X, uvMax.Y), color),
            paint.Vertex(part.Max, uvMax, color),
            paint.Vertex(new Vector2(part.Max.X, part.Min.Y), new Vector2(uvMax.X, uvMin.Y), color),
            this);
    }

    private void PopulateFilled(in UiPaint paint, UiBox box, Rgba color, UiDrawList list)
    {
        var t = _fillAmount;
        if (t <= 0f)
        {
            return;
        }

        switch (FillMethod)
        {
            case UiFillMethod.Horizontal:
            {
                var w = box.Width * t;
                // Origin 1 keeps the right edge, any other value the left. Quad derives the
                // coordinates from the whole box, so the picture is uncovered, not squeezed: 200
                // wide at 0.25 from the right shows the last 50 units, u 0.75 to 1.
                var part = FillOrigin == 1 ? new UiBox(new Vector2(box.Max.X - w, box.Min.Y), box.Max) : new UiBox(box.Min, new Vector2(box.Min.X + w, box.Max.Y));
                Quad(paint, box, part, color, list);
                break;
            }

            case UiFillMethod.Vertical:
            {
                var h = box.Height * t;
                // Origin 1 fills from the top edge down, any other value from the bottom up.
                var part = FillOrigin == 1 ? new UiBox(new Vector2(box.Min.X, box.Max.Y - h), box.Max) : new UiBox(box.Min, new Vector2(box.Max.X, box.Min.Y + h));
                Quad(paint, box, part, color, list);
                break;
            }

            default:
                PopulateRadial(paint, box, color, list, t);
                break;
        }
    }

    /// <summary>
    /// Builds a triangle fan around the centre. Its rim points are where the sweep starts and ends,
    /// plus each box corner passed between, without which a triangle would cut the corner off.
    /// </summary>
    private void PopulateRadial(in UiPaint paint, UiBox box, Rgba color, UiDrawList list, float amount)
    {
        var center = box.Center;
        var half = box.Size * 0.5f;
        // The mask keeps the origin in 0..3: bottom, right, top, left.
        var start = (FillOrigin & 3) switch
        {
            1 => 0f,
            2 => MathF.PI * 0.5f,
            3 => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        // With y up, angles grow counter-clockwise, so clockwise is negative.
        var direction = FillClockwise ? -1f : 1f;
        var sweep = amount * MathF.Tau;

        // Room for the start, four corners and the end.
        Span<(float Along, Vector2 Point)> points = stackalloc (float, Vector2)[6];
        var count = 0;
        points[count++] = (0f, Edge(start));
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(1, 1), new(-1, 1), new(-1, -1), new(1, -1)])
        {
            var angle = MathF.Atan2(corner.Y * half.Y, corner.X * half.X);
            // Angle travelled from the start to this corner. The remainder keeps its sign, so
            // negatives gain a full turn below. Clockwise from the bottom of a square, the
            // bottom-left corner gives 2.25π, reduced to 0.25π.
            var along = ((angle - start) * direction) % MathF.Tau;
            if (along < 0f)
            {
                along += MathF.Tau;
            }

            // Skips a corner lying on the start point, which would add an empty triangle, and
            // corners the sweep does not reach.
            if (along > 1e-5f && along < sweep)
            {
                points[count++] = (along, center + (corner * half));
            }
        }

        points[count++] = (sweep, Edge(start + (direction * sweep)));
        // Corners were added in a fixed order; the fan needs neighbours in sweep order.
        points[..count].Sort(static (a, b) => a.Along.CompareTo(b.Along));

        var c = paint.Vertex(center, Uv(new Vector2(0.5f)), color);
        for (var i = 0; i + 1 < count; i++)
        {
            var a = points[i].Point;
            var b = points[i + 1].Point;
            list.AddTriangle(Sprite?.Texture, c, paint.Vertex(a, Uv(Fraction(box, a)), color), paint.Vertex(b, Uv(Fraction(box, b)), color), this);
        }

        Vector2 Edge(float angle)
        {
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Distance along the ray to the vertical sides; the nearer of this and ty is the
            // border hit. A ray almost parallel to a side gets a huge distance, so the other
            // decides.
            var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
            var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
            return center + (d * MathF.Min(tx, ty));
        }
    }

    private void PopulateSliced(in UiPaint paint, UiBox box, Rgba color, UiDrawList list)
    {
        // Populate's case guard ensures the sprite is not null.
        var s = Sprite!;
        var border = Vector4.Max(SliceBorder, Vector4.Zero);

        // Borders shrink together when the rectangle is smaller than they are.
        var fitX = border.X + border.Z > box.Width && border.X + border.Z > 0 ? box.Width / (border.X + border.Z) : 1f;
        var fitY = border.Y + border.W > box.Height && border.Y + border.W > 0 ? box.Height / (border.Y + border.W) : 1f;
        ReadOnlySpan<float> xs = [box.Min.X, box.Min.X + (border.X * fitX), box.Max.X - (border.Z * fitX), box.Max.X];
        ReadOnlySpan<float> ys = [box.Min.Y, box.Min.Y + (border.Y * fitY), box.Max.Y - (border.W * fitY), box.Max.Y];
        // Uses the unshrunk borders, so a shrunk corner still shows its whole part of the sprite.
        // A border of 16 on a 64-wide sprite puts the cuts at 0.25 and 0.75.
        ReadOnlySpan<float> us = [0f, border.X / s.Width, 1f - (border.Z / s.Width), 1f];
        ReadOnlySpan<float> vs = [0f, border.Y / s.Height, 1f - (border.W / s.Height), 1f];
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                var part = new UiBox(new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]));
                // A zero border, or borders that use up the whole side, leave cells without area.
                if (part.IsEmpty)
                {
                    continue;
                }

                QuadUv(paint, part, Uv(new Vector2(us[ix], vs[iy])), Uv(new Vector2(us[ix + 1], vs[iy + 1])), color, list);
            }
        }
    }
}
