namespace Gloamery.Engine.Ui;

/// <summary>A text broken into lines at one size: the result the text element keeps until something changes.</summary>
internal sealed class UiTextLayout
{
    /// <summary>Line height as a multiple of the glyph size.</summary>
    public const float LineHeightFactor = 1.2f;

    public List<(string Text, float Width)> Lines { get; } = new();

    public float FontSize { get; set; }

    public float LineHeight { get; set; }

    public float Height => Lines.Count * LineHeight;

    public float Width
    {
        get
        {
            var w = 0f;
            foreach (var l in Lines)
            {
                w = MathF.Max(w, l.Width);
            }

            return w;
        }
    }

    /// <summary>Breaks <paramref name="text"/> at its line breaks and, when <paramref name="wrapWidth"/> is given, between words.</summary>
    public void Build(string text, float fontSize, float lineSpacing, float? wrapWidth, ITextMeasurer measurer)
    {
        Lines.Clear();
        FontSize = fontSize;
        LineHeight = fontSize * LineHeightFactor * lineSpacing;
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (wrapWidth is not { } max || measurer.MeasureWidth(paragraph, fontSize) <= max)
            {
                Lines.Add((paragraph, measurer.MeasureWidth(paragraph, fontSize)));
                continue;
            }

            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.MeasureWidth(candidate, fontSize) > max)
                {
                    Lines.Add((line, measurer.MeasureWidth(line, fontSize)));
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            Lines.Add((line, measurer.MeasureWidth(line, fontSize)));
        }
    }
}
