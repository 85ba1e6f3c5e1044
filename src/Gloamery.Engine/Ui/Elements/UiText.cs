using System.Numerics;

namespace Gloamery.Engine.Ui;

/// <summary>
/// A text in the element's rectangle, in the font the backend loaded (the system's sans TTF, else
/// its built-in font): size in the canvas's units (reference pixels on a screen canvas), colour,
/// alignment, wrapping between words, and best fit (the largest size from <see cref="MinFontSize"/>
/// to <see cref="FontSize"/> that fits). Text overflows its rectangle rather than being cut.
/// Texts do not take touches unless <see cref="UiGraphic.RaycastTarget"/> is set, so a label over a
/// button leaves the press to the button beneath or above it.
/// </summary>
public sealed class UiText : UiGraphic
{
    private readonly UiTextLayout _layout = new();
    private (string Text, float Size, float Min, bool Fit, bool Wrap, float Spacing, Vector2 Box, ITextMeasurer? Measurer) _laidOut;

    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 40f;

    public UiTextAlign Alignment { get; set; } = UiTextAlign.Center;

    /// <summary>Breaks lines between words at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    /// <summary>Multiplies the line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The size the text is drawn at after best fit.</summary>
    public float ShownFontSize => Layout().FontSize;

    /// <summary>The lines as laid out in the current rectangle.</summary>
    public IReadOnlyList<string> Lines => Layout().Lines.Select(l => l.Text).ToList();

    /// <summary>Width and height of the laid-out block.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var l = Layout();
            return new Vector2(l.Width, l.Height);
        }
    }

    internal override void Populate(in UiPaint paint, UiDrawList list)
    {
        var color = DrawColor(paint);
        if (color.A <= 0f || string.IsNullOrEmpty(Text))
        {
            return;
        }

        var layout = Layout(paint.Box.Size);
        var box = paint.Box;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => box.Max.Y,
            1 => box.Center.Y + (layout.Height * 0.5f),
            _ => box.Min.Y + layout.Height,
        };
        var scale = paint.Scale;
        var rotation = paint.Rotation;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var (text, width) = layout.Lines[i];
            if (text.Length == 0)
            {
                continue;
            }

            var left = column switch
            {
                0 => box.Min.X,
                1 => box.Center.X - (width * 0.5f),
                _ => box.Max.X - width,
            };
            var lineTop = top - (i * layout.LineHeight) - ((layout.LineHeight - layout.FontSize) * 0.5f);
            list.AddText(text, paint.ToScreen(new Vector2(left, lineTop)), layout.FontSize * scale, rotation, color, this);
        }
    }

    private UiTextLayout Layout() => Layout(Node is null ? Vector2.Zero : Rect.Size);

    private UiTextLayout Layout(Vector2 boxSize)
    {
        var measurer = Node?.Runtime.GetModule<UiSystem>().TextMeasurer ?? ApproximateTextMeasurer.Instance;
        var key = (Text ?? string.Empty, FontSize, MinFontSize, BestFit, Wrap, LineSpacing, boxSize, (ITextMeasurer?)measurer);
        if (key == _laidOut)
        {
            return _layout;
        }

        _laidOut = key;
        var text = key.Item1;
        float? wrap = Wrap && boxSize.X > 0 ? boxSize.X : null;
        var size = float.IsFinite(FontSize) ? MathF.Max(1f, FontSize) : 40f;
        _layout.Build(text, size, LineSpacing, wrap, measurer);
        if (BestFit && !Fits(boxSize))
        {
            // Largest whole size that fits, by bisection between the minimum and the set size.
            var low = MathF.Max(1f, MathF.Floor(MathF.Min(MinFontSize, size)));
            var high = MathF.Floor(size);
            while (high - low > 0.5f)
            {
                var mid = MathF.Ceiling((low + high) * 0.5f);
                _layout.Build(text, mid, LineSpacing, wrap, measurer);
                if (Fits(boxSize))
                {
                    low = mid;
                }
                else
                {
                    high = mid - 1f;
                }
            }

            _layout.Build(text, low, LineSpacing, wrap, measurer);
        }

        return _layout;
    }

    private bool Fits(Vector2 boxSize) =>
        _layout.Height <= boxSize.Y + 0.01f && _layout.Width <= boxSize.X + 0.01f;
}
