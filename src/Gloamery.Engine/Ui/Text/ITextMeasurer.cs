namespace Gloamery.Engine.Ui;

/// <summary>
/// Glyph metrics for text layout. Headless the engine uses <see cref="ApproximateTextMeasurer"/>;
/// the window backend installs one that measures with the font it draws with
/// (<see cref="UiSystem.TextMeasurer"/>). Widths scale linearly with the size.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> set at <paramref name="fontSize"/> (same units as the size).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
}
