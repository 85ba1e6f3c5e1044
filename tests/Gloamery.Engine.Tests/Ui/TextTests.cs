/*
 * Checks line breaking, best-fit sizing and alignment of UI text against sums done by hand. The
 * helper installs a measurer with a fixed character width in the host's UI system and then builds
 * one label in the middle of a new canvas, so no result depends on a real font. Tests read the
 * lines and size from the label, or the placed text from the draw list.
 */
using System.Numerics;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Engine.Tests.Ui;

public sealed class TextTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Every character is half the size wide: easy sums.</summary>
    private sealed class HalfEmMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;
    }

    private UiText Text(string value, Vector2 size, float fontSize = 20)
    {
        _host.Runtime.GetModule<UiSystem>().TextMeasurer = new HalfEmMeasurer();
        var text = UiBuild.Rect(UiBuild.Canvas(), "Label", Vector2.Zero, size).Node.AddComponent<UiText>();
        text.Text = value;
        text.FontSize = fontSize;
        return text;
    }

    [Fact]
    public void Wrapping_breaks_between_words_at_the_rectangle_width_and_keeps_line_breaks()
    {
        var text = Text("COMPLETE EPISODE 2 TO UNLOCK\nnow", new Vector2(200, 200));
        // "COMPLETE EPISODE 2" takes 180, and adding " TO" would make 21 characters, or 210.
        Assert.Equal(["COMPLETE EPISODE 2", "TO UNLOCK", "now"], text.Lines); // 200 wide holds 20 characters at 10 each

        text.Wrap = false;
        Assert.Equal(["COMPLETE EPISODE 2 TO UNLOCK", "now"], text.Lines);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var text = Text("LEVEL 12", new Vector2(200, 100), fontSize: 80);
        text.Wrap = false;
        text.BestFit = true;
        Assert.Equal(50f, text.ShownFontSize); // 8 characters × 25 = 200

        text.Text = "LEVEL 1";
        // Sizes go in whole steps: 7 characters at 57 take 199.5, while 58 would take 203.
        Assert.Equal(57f, text.ShownFontSize);
    }

    [Theory]
    [InlineData(UiTextAlign.TopLeft, 440, 1060)]
    [InlineData(UiTextAlign.Center, 520, 972)]
    [InlineData(UiTextAlign.BottomRight, 600, 884)]
    public void Alignment_places_the_line_box_in_the_rectangle(UiTextAlign align, float left, float top)
    {
        var text = Text("ABCD", new Vector2(200, 200)); // 40 wide, 24 line height
        text.Alignment = align;
        var line = Assert.Single(_host.BuildUiDrawList().TextOf(text));
        Assert.Equal("ABCD", line.Text);
        Assert.Equal(left, line.Position.X, 3);
        Assert.Equal(top - 2, line.Position.Y, 3); // glyph box centred in the 1.2 × size line
        Assert.Equal(20f, line.FontSize);
    }
}
