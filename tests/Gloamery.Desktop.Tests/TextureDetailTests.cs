using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Raylib;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>
/// How much of a UI image's detail the window does without: levels left out by the window's scale,
/// never from small images, and all of it asked for again once an image is shown larger than the
/// detail it was loaded with.
/// </summary>
public sealed class TextureDetailTests
{
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.75f, 0)]
    [InlineData(0.51f, 0)]
    [InlineData(0.5f, 1)] // the default window: half the reference screen
    [InlineData(0.3f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.1f, 2)] // never more than two levels
    [InlineData(2f, 0)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void The_window_scale_sets_the_levels_left_out(float scale, int levels) =>
        Assert.Equal(levels, TextureDetail.DropFor(scale));

    [Theory]
    [InlineData(384, 480, 1, 1)]
    [InlineData(384, 480, 2, 2)]
    [InlineData(96, 96, 2, 1)] // 48 x 48 after one level: too small to halve again
    [InlineData(64, 64, 1, 1)]
    [InlineData(63, 512, 1, 0)]
    [InlineData(512, 32, 2, 0)]
    [InlineData(1024, 1024, 0, 0)]
    public void Small_images_keep_their_levels(int width, int height, int wanted, int dropped) =>
        Assert.Equal(dropped, TextureDetail.LevelsToDrop(width, height, wanted));

    public static TheoryData<float, int, bool> Shown => new()
    {
        // A 384 x 480 image on a quad of its own size times the scale, loaded one level short.
        { 0.5f, 1, false }, // the half-size window: exactly the loaded level's texels
        { 0.6f, 1, false }, // a little larger: within what sampling the loaded level allows
        { 0.7f, 1, true }, // the loaded texels would be stretched: load it whole
        { 1f, 1, true }, // the window at the reference size
        { 1f, 0, false }, // loaded whole: nothing more to load
        { 0.35f, 2, true },
        { 0.3f, 2, false },
        { 0.25f, 2, false },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void An_image_shown_larger_than_its_loaded_detail_asks_for_all_of_it(float shownScale, int dropped, bool more)
    {
        const int width = 384, height = 480;
        var size = new Vector2(width, height) * shownScale;
        Assert.Equal(more, TextureDetail.NeedsMoreDetail(
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1),
            new Vector2(10, 10), new Vector2(10 + size.X, 10), new Vector2(10, 10 + size.Y),
            width, height, dropped));
    }

    [Fact]
    public void A_flat_strip_or_a_sliver_says_nothing()
    {
        // A sliced image's stretched middle column: its coordinates span no width.
        Assert.False(TextureDetail.NeedsMoreDetail(
            new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1),
            new Vector2(0, 0), new Vector2(800, 0), new Vector2(0, 600), 96, 96, 1));

        // A triangle under a pixel on screen.
        Assert.False(TextureDetail.NeedsMoreDetail(
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1),
            new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, 0.5f), 96, 96, 1));
    }

    public static TheoryData<string, float, int, bool> Ahead => new()
    {
        // A 384 x 480 content image on a quad of its own size times the window's scale, still to load.
        { "half-size window, shown at its size", 0.5f, 1, false },
        { "half-size window, stretched", 1f, 1, true },
        { "quarter-size window, a little larger", 0.35f, 2, true },
        { "quarter-size window, at its size", 0.25f, 2, false },
        { "nothing left out", 1f, 0, false },
    };

    [Theory]
    [MemberData(nameof(Ahead))]
    public void An_image_that_would_be_shown_larger_than_its_reduced_detail_is_loaded_whole_at_once(string _, float shownScale, int wanted, bool whole)
    {
        var image = TextureRef.FromContent("Sprites/Backdrop", 384, 480);
        var (commands, vertices) = Quads((image, shownScale));

        var larger = TextureDetail.ShownLargerThanLoaded(commands, vertices, p => p, wanted, _ => true);

        Assert.Equal(whole ? ["Sprites/Backdrop"] : [], larger);
    }

    [Fact]
    public void Only_content_images_still_to_load_are_asked_for_whole_and_each_once()
    {
        var loaded = TextureRef.FromContent("Sprites/Loaded", 384, 480);
        var twice = TextureRef.FromContent("Sprites/Twice", 384, 480);
        var small = TextureRef.FromContent("Sprites/Small", 48, 48); // too small to lose a level
        var dynamic = TextureRef.CreateDynamic(384, 480, "Pixels");
        var (commands, vertices) = Quads((loaded, 1f), (twice, 1f), (twice, 1f), (small, 4f), (dynamic, 1f));

        var larger = TextureDetail.ShownLargerThanLoaded(commands, vertices, p => p, 1, h => h != loaded);

        Assert.Equal(["Sprites/Twice"], larger);
    }

    // One quad (two triangles) per image, each the image's size times its scale.
    private static (List<UiDrawCommand>, List<UiVertex>) Quads(params (TextureRef Image, float Scale)[] quads)
    {
        var commands = new List<UiDrawCommand>();
        var vertices = new List<UiVertex>();
        foreach (var (image, scale) in quads)
        {
            var size = new Vector2(image.Width, image.Height) * scale;
            commands.Add(new UiDrawCommand { Kind = UiDrawKind.Triangles, Texture = image, FirstVertex = vertices.Count, VertexCount = 6 });
            var corners = new[] { (Vector2.Zero, Vector2.Zero), (new Vector2(size.X, 0), Vector2.UnitX), (new Vector2(0, size.Y), Vector2.UnitY) };
            foreach (var (position, uv) in corners.Concat(corners))
            {
                vertices.Add(new UiVertex(position + new Vector2(10, 10), uv, new Rgba(1, 1, 1)));
            }
        }

        return (commands, vertices);
    }
}
