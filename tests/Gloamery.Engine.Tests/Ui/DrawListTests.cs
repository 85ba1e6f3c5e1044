/*
 * Checks the draw list the UI produces from a tree of nodes: order, colours, textures and triangle
 * positions. xUnit makes a new instance of the class for each test, so the tests share no nodes
 * and each has its own host, disposed afterwards. A test builds a canvas, changes some component,
 * has the host build the list and picks out the triangles by the component that is their source;
 * the last test reads the list kept by the draw phase instead. Expected positions are in reference
 * units, where the screen centre is (540, 960) and y grows upwards.
 */
using System.Numerics;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Engine.Tests.Ui;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Canvases_draw_in_sort_order_and_elements_in_hierarchy_order()
    {
        // Top is created first but has the higher sort order, so A must come last. C is a child of
        // B and is drawn straight after it, before B's later sibling D.
        var top = UiBuild.Canvas("Top", sortOrder: 2);
        var bottom = UiBuild.Canvas("Bottom", sortOrder: 1);
        var a = UiBuild.Image(top, "A", Vector2.Zero, new Vector2(10, 10));
        var b = UiBuild.Image(bottom, "B", Vector2.Zero, new Vector2(10, 10));
        var c = UiBuild.Image(b, "C", Vector2.Zero, new Vector2(10, 10));
        var d = UiBuild.Image(bottom, "D", Vector2.Zero, new Vector2(10, 10));

        var order = _host.BuildUiDrawList().Commands.Where(x => x.Kind == UiDrawKind.Triangles).Select(x => x.Source).ToList();
        Assert.Equal<Component?>([b, c, d, a], order);
    }

    [Fact]
    public void Group_alpha_multiplies_colours_and_a_transparent_group_draws_nothing()
    {
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Image(canvas, "Panel", Vector2.Zero, new Vector2(100, 100));
        panel.Color = new Rgba(1, 0, 0, 0.8f);
        var group = panel.Node.AddComponent<UiGroup>();
        group.Alpha = 0.5f;
        // The group sits on the panel's own node and still affects it: 0.8 × 0.5 gives 0.4.
        Assert.All(_host.BuildUiDrawList().TrianglesOf(panel), t => Assert.Equal(0.4f, t.A.Color.A, 4));

        group.Alpha = 0f;
        Assert.DoesNotContain(_host.BuildUiDrawList().Commands, x => x.Kind == UiDrawKind.Triangles);
    }

    [Fact]
    public void Button_tints_follow_pressed_and_disabled_states()
    {
        var button = UiBuild.Button(UiBuild.Canvas(), "Go", Vector2.Zero, new Vector2(200, 100));
        var image = button.Node.GetComponent<UiImage>()!;
        // Builds a new list on every call, so the colour reflects the button's state at that
        // moment.
        Rgba Shown() => _host.BuildUiDrawList().TrianglesOf(image).First().A.Color;

        Assert.Equal(button.Tint.Normal, Shown());
        _host.PressOn(image.Rect);
        Assert.Equal(button.Tint.Pressed, Shown());
        _host.Release();
        button.Interactable = false;
        Assert.Equal(button.Tint.Disabled, Shown());
    }

    [Fact]
    public void A_raw_image_draws_its_render_target_and_nine_slice_keeps_corner_sizes()
    {
        var canvas = UiBuild.Canvas();
        var target = TextureRef.CreateRenderTarget(256, 256, "PhoneCamera");
        var raw = UiBuild.Rect(canvas, "Screen", Vector2.Zero, new Vector2(300, 300)).Node.AddComponent<UiRawImage>();
        raw.Texture = target;
        var panel = UiBuild.Image(canvas, "Panel", Vector2.Zero, new Vector2(400, 200));
        panel.Sprite = new Sprite(TextureRef.CreateDynamic(64, 64));
        panel.Kind = UiImageKind.Sliced;
        panel.SliceBorder = new Vector4(16, 16, 16, 16);

        var draw = _host.BuildUiDrawList();
        Assert.Contains(draw.Commands, c => c.Kind == UiDrawKind.Triangles && ReferenceEquals(c.Texture, target) && c.Source == raw);
        var triangles = draw.TrianglesOf(panel).ToList();
        // Nine slices of two triangles each make 18.
        Assert.Equal(18, triangles.Count);
        // The panel is 400 wide around x = 540, so it spans 340 to 740. The 16 unit borders put
        // the inner cuts at 356 and 724, however wide the panel is.
        var xs = triangles.SelectMany(t => new[] { t.A.Position.X, t.B.Position.X, t.C.Position.X }).Distinct().Order().ToList();
        Assert.Equal([340f, 356f, 724f, 740f], xs);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_its_rectangle()
    {
        var image = UiBuild.Image(UiBuild.Canvas(), "Portrait", Vector2.Zero, new Vector2(200, 200));
        image.Sprite = new Sprite(TextureRef.CreateDynamic(128, 64));
        image.PreserveAspect = true;

        var xs = _host.BuildUiDrawList().TrianglesOf(image).SelectMany(t => new[] { t.A.Position, t.B.Position, t.C.Position }).ToList();
        // The 2:1 sprite becomes 200 × 100 in the square, centred on (540, 960). The smallest and
        // largest x + y pick the lower left and upper right corners; Around takes four points, so
        // a vertex already inside the box fills the other two.
        Assert.Equal(new UiBox(new Vector2(440, 910), new Vector2(640, 1010)), UiBox.Around(xs.MinBy(p => p.X + p.Y), xs.MaxBy(p => p.X + p.Y), xs[0], xs[0]));
    }

    [Fact]
    public void The_draw_phase_records_the_list_when_asked()
    {
        var ui = _host.Runtime.GetModule<UiSystem>();
        UiBuild.Image(UiBuild.Canvas(), "A", Vector2.Zero, new Vector2(10, 10));
        // Must be set before the step, because it is the draw phase within that step that stores
        // the list.
        ui.RecordDrawLists = true;
        _host.Step();
        Assert.NotNull(ui.LastDrawList);
        Assert.Single(ui.LastDrawList!.Commands, c => c.Kind == UiDrawKind.Triangles);
    }
}
