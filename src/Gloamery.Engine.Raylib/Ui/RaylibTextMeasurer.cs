using Gloamery.Engine.Ui;

namespace Gloamery.Engine.Raylib;

/// <summary>Measures UI text with the font the UI pass draws with, so layout and drawing agree.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontCache _fonts;

    public RaylibTextMeasurer(FontCache fonts) => _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));

    public FontCache Fonts => _fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) =>
        text.IsEmpty ? 0f : _fonts.Measure(text.ToString(), fontSize).X;
}
