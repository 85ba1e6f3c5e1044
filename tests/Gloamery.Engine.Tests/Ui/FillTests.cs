/*
 * Checks which part of a filled image is drawn for a given method, origin, amount and direction.
 * The tests set the fill properties, build the draw list and ask whether the image's triangles
 * cover chosen points around the screen centre, so they do not depend on how the shape is split
 * into triangles. The last test looks at the vertices themselves, because cropping must change
 * texture coordinates along with positions. Raycasts are checked too, since the fill affects
 * drawing only.
 */
using System.Numerics;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Engine.Tests.Ui;

public sealed class FillTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Probes sit 60 px from the centre of a 200 × 200 image towards each side; the fill must draw
    // the sides in "drawn" and leave those in "empty" (probes on the edge of a half are not checked).
    public static TheoryData<UiFillMethod, int, float, string, string> Cases => new()
    {
        { UiFillMethod.Horizontal, 0, 0f, "", "NESW" },
        { UiFillMethod.Horizontal, 0, 0.5f, "W", "E" },
        { UiFillMethod.Horizontal, 1, 0.5f, "E", "W" },
        { UiFillMethod.Horizontal, 0, 1f, "NESW", "" },
        { UiFillMethod.Vertical, 0, 0f, "", "NESW" },
        { UiFillMethod.Vertical, 0, 0.5f, "S", "N" },
        { UiFillMethod.Vertical, 1, 0.5f, "N", "S" },
        { UiFillMethod.Vertical, 1, 1f, "NESW", "" },
        { UiFillMethod.Radial360, 0, 0f, "", "NESW" },
        { UiFillMethod.Radial360, 0, 0.5f, "W", "E" }, // from the bottom, clockwise on screen: the left half
        { UiFillMethod.Radial360, 2, 0.5f, "E", "W" },
        { UiFillMethod.Radial360, 1, 0.5f, "S", "N" },
        { UiFillMethod.Radial360, 3, 0.5f, "N", "S" },
        { UiFillMethod.Radial360, 0, 1f, "NESW", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fill_amounts_draw_the_expected_part(UiFillMethod method, int origin, float amount, string drawn, string empty)
    {
        var image = UiBuild.Image(UiBuild.Canvas(), "Bar", Vector2.Zero, new Vector2(200, 200));
        image.Kind = UiImageKind.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var draw = _host.BuildUiDrawList();
        // Offsets from the centre with y upwards, so S is the lower side. At 60 units they lie
        // well inside the image, whose edges are 100 from the centre.
        var probes = new Dictionary<char, Vector2> { ['N'] = new(0, 60), ['E'] = new(60, 0), ['S'] = new(0, -60), ['W'] = new(-60, 0) };
        foreach (var side in drawn)
        {
            Assert.True(draw.Covers(image, UiBuild.Center + probes[side]), $"{side} should be drawn");
        }

        foreach (var side in empty)
        {
            Assert.False(draw.Covers(image, UiBuild.Center + probes[side]), $"{side} should be empty");
        }

        // Touches hit the whole rectangle whatever the fill.
        Assert.Same(image, UiSystem.Current.Raycast(UiBuild.Center + new Vector2(90, 90)));
    }

    [Fact]
    public void Counter_clockwise_radial_fill_sweeps_the_other_way_and_a_quarter_covers_one_quadrant()
    {
        var image = UiBuild.Image(UiBuild.Canvas(), "Timer", Vector2.Zero, new Vector2(200, 200));
        image.Kind = UiImageKind.Filled;
        image.FillMethod = UiFillMethod.Radial360;
        // Origin and direction keep their defaults, which start at the bottom and go clockwise. A
        // quarter turn then covers the lower left quadrant, and (-50, -50) lies in the middle of
        // that sweep, away from its edges.
        image.FillAmount = 0.25f;

        var draw = _host.BuildUiDrawList();
        Assert.True(draw.Covers(image, UiBuild.Center + new Vector2(-50, -50)));
        Assert.False(draw.Covers(image, UiBuild.Center + new Vector2(50, -50)));

        // The start stays at the bottom, so the quarter now sweeps into the lower right quadrant
        // and the two probes swap results.
        image.FillClockwise = false;
        draw = _host.BuildUiDrawList();
        Assert.True(draw.Covers(image, UiBuild.Center + new Vector2(50, -50)));
        Assert.False(draw.Covers(image, UiBuild.Center + new Vector2(-50, -50)));
    }

    [Fact]
    public void Horizontal_fill_crops_the_texture_coordinates_with_the_rectangle()
    {
        var texture = Gloamery.Engine.Rendering.TextureRef.CreateDynamic(64, 32);
        var image = UiBuild.Image(UiBuild.Canvas(), "Bar", Vector2.Zero, new Vector2(200, 100));
        image.Sprite = new Gloamery.Engine.Rendering.Sprite(texture);
        image.Kind = UiImageKind.Filled;
        // The fill method is left at its default, which this test relies on being horizontal from
        // the left.
        image.FillAmount = 0.25f;

        var draw = _host.BuildUiDrawList();
        var vertices = draw.TrianglesOf(image).SelectMany(t => new[] { t.A, t.B, t.C }).ToList();
        // The image spans x from 440 to 640, and a quarter of 200 is 50, so the drawn part ends at
        // 490. The texture must stop at u = 0.25 as well; if u still ran to 1, the whole picture
        // would be squeezed into the bar.
        Assert.Equal(490f, vertices.Max(v => v.Position.X));
        Assert.Equal(0.25f, vertices.Max(v => v.Uv.X), 4);
        // Single also requires that the image gives exactly one command.
        Assert.Same(texture, draw.Commands.Single(c => c.Source == image).Texture);
    }
}
