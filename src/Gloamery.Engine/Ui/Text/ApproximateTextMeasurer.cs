namespace Gloamery.Engine.Ui;

/// <summary>
/// Widths from a fixed table of typical sans-serif advances (narrow, normal, wide, capitals), so
/// that layout, wrapping and best fit behave plausibly and deterministically without a font.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static ApproximateTextMeasurer Instance { get; } = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var em = 0f;
        foreach (var c in text)
        {
            em += Advance(c);
        }

        return em * fontSize;
    }

    private static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
        'm' or 'w' or 'M' or 'W' => 0.86f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.56f,
        _ => 0.54f,
    };
}
