using Gloamery.Engine.Ui;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Measures UI text with the font the UI pass draws with, so layout and drawing agree. Widths are
/// taken at one size and scaled (the backend scales glyph advances linearly too), so best fit and
/// tweened sizes do not rasterise a font atlas per size tried.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private const float MeasureSize = 48f;
    private readonly FontCache _fonts;

    public RaylibTextMeasurer(FontCache fonts) => _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));

    public FontCache Fonts => _fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) =>
        text.IsEmpty ? 0f : _fonts.Measure(text, MeasureSize).X * (fontSize / MeasureSize);
}
