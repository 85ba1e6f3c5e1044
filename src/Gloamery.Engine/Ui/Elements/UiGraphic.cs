using System.Numerics;

namespace Gloamery.Engine.Ui;

/// <summary>
/// Something a canvas draws: an image, a raw image or a text. Drawn in hierarchy order (children
/// over parents, later siblings over earlier ones) and hit by touches in the reverse order when
/// <see cref="RaycastTarget"/> is set. A fully transparent graphic still takes touches, which is how
/// a modal panel's backdrop blocks what lies beneath.
/// </summary>
public abstract class UiGraphic : Component
{
    private UiRect? _rect;

    /// <summary>Colour (and alpha) multiplied into what is drawn.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether touches stop at this graphic (and go to it and its parents).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle this graphic fills (added when missing).</summary>
    public UiRect Rect => _rect ??= Node.GetComponent<UiRect>() ?? Node.AddComponent<UiRect>();

    /// <summary>Alpha of <see cref="Color"/>; the fades of tweens go through here.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>The button or toggle that tints this graphic, if any.</summary>
    internal UiSelectable? TintSource { get; set; }

    /// <summary>Whether a point in the rectangle's own space hits this graphic.</summary>
    internal virtual bool Hits(Vector2 local, UiBox box) => box.Contains(local);

    /// <summary>Adds this graphic's drawing to the list.</summary>
    internal abstract void Populate(in UiPaint paint, UiDrawList list);

    /// <summary>The colour to draw with: own colour × the tint of its button × the alpha of its groups.</summary>
    internal Rgba DrawColor(in UiPaint paint)
    {
        var c = Color;
        if (TintSource is { } s)
        {
            var t = s.CurrentTint;
            c = new Rgba(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }

        return c with { A = c.A * paint.Alpha };
    }

    /// <inheritdoc />
    protected internal override void OnWake() => _ = Rect;
}
