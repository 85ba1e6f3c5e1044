/*
 * Checks how anchors, pivots, offsets, scale and rotation turn into a screen box, and how that box
 * maps to the real window. Each test creates its host before any node and disposes it at the end;
 * it is a local, not a field, because the first test needs a different window size for each case.
 * Boxes are read straight after a change, without running a frame, so layout must be up to date
 * whenever it is read. The reference screen is 1080 × 1920 with the origin at the lower left.
 */
using System.Numerics;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Engine.Tests.Ui;

public sealed class LayoutTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1600)]
    public void A_button_keeps_its_reference_rect_in_any_window_and_maps_through_the_letterbox(int windowWidth, int windowHeight)
    {
        using var host = new HeadlessHost(new EngineOptions { WindowWidth = windowWidth, WindowHeight = windowHeight });
        var canvas = UiBuild.Canvas();
        // Anchored to the top right corner, the centre lies at (1080 - 80, 1920 - 80) = (1000,
        // 1840), and half of 120 × 100 on each side gives the box expected below.
        var corner = UiBuild.Button(canvas, "Settings", new Vector2(-80, -80), new Vector2(120, 100), anchor: Vector2.One);
        var bar = UiBuild.Rect(canvas, "Bar", Vector2.Zero, Vector2.Zero);
        // The anchors span the bottom edge, so the last two arguments are offsets from the lower
        // left and upper right anchors: x from 20 to 1080 - 20, y from 10 to 150.
        bar.SetAnchorsAndOffsets(new Vector2(0, 0), new Vector2(1, 0), new Vector2(20, 10), new Vector2(-20, 150));

        Assert.Equal(new UiBox(new Vector2(940, 1790), new Vector2(1060, 1890)), corner.Node.GetComponent<UiRect>()!.ScreenBox);
        Assert.Equal(new UiBox(new Vector2(20, 10), new Vector2(1060, 150)), bar.ScreenBox);

        var screen = host.Runtime.Screen;
        var window = corner.Node.GetComponent<UiRect>()!.WindowBox;
        // Window y grows downwards, so the corner with the smallest x and the largest reference y
        // becomes the window box's Min.
        var expectedTopLeft = screen.ReferenceToWindow(new Vector2(940, 1890));
        Assert.Equal(expectedTopLeft.X, window.Min.X, 3);
        Assert.Equal(expectedTopLeft.Y, window.Min.Y, 3);
        Assert.Equal(120 * screen.Scale, window.Width, 3);

        // Taps land where the player sees the button, whatever the window.
        var clicks = 0;
        corner.Clicked += () => clicks++;
        var windowCenter = window.Center;
        // Tap expects reference units, so the point goes back through the letterbox mapping.
        var reference = screen.WindowToReference(windowCenter);
        host.Step(); // the button on screen before the finger comes
        host.Tap(reference.X, reference.Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Nested_anchors_pivots_and_sizes_combine()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Rect(canvas, "Panel", Vector2.Zero, Vector2.Zero);
        panel.SetAnchorsAndOffsets(new Vector2(0.125f, 0.25f), new Vector2(0.875f, 0.75f), Vector2.Zero, Vector2.Zero); // 135..945 x 480..1440
        var title = UiBuild.Rect(panel, "Title", new Vector2(0, -20), new Vector2(400, 80), anchor: new Vector2(0.5f, 1f));
        // The anchored position now places the title's top edge, 20 below the panel's top at 1440,
        // so the box runs from 1340 to 1420. With a centred pivot it would run from 1380 to 1460.
        title.Pivot = new Vector2(0.5f, 1f);

        Assert.Equal(new Vector2(810, 960), panel.Size);
        Assert.Equal(new UiBox(new Vector2(340, 1340), new Vector2(740, 1420)), title.ScreenBox);

        // The parent grows: the anchored child follows its top edge.
        panel.SetAnchorsAndOffsets(new Vector2(0.125f, 0.25f), new Vector2(0.875f, 0.75f), Vector2.Zero, new Vector2(0, 100));
        Assert.Equal(new UiBox(new Vector2(340, 1440), new Vector2(740, 1520)), title.ScreenBox);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_survives_a_parent_resize()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Rect(canvas, "Panel", Vector2.Zero, new Vector2(600, 600));
        var hand = UiBuild.Rect(panel, "Hand", Vector2.Zero, new Vector2(50, 50), anchor: Vector2.Zero);

        hand.Transform.Position = new Vector3(300, 700, 0); // a hint placed on a screen point
        // The hand is anchored to the panel's lower left corner at (240, 660), and (300, 700)
        // minus that is (60, 40).
        Assert.Equal(new Vector2(60, 40), hand.AnchoredPosition);
        Assert.Equal(new Vector2(300, 700), hand.ScreenBox.Center);

        // The panel widens about its centre, so its left edge moves from 240 to 140. The hand
        // keeps its offset of 60 and lands at x = 200.
        panel.SizeDelta = new Vector2(800, 600);
        Assert.Equal(new Vector2(60, 40), hand.AnchoredPosition);
        Assert.Equal(new Vector2(200, 700), hand.ScreenBox.Center);
    }

    [Fact]
    public void Scale_and_rotation_apply_about_the_pivot()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas();
        var r = UiBuild.Rect(canvas, "Badge", Vector2.Zero, new Vector2(100, 50));
        r.Pivot = new Vector2(0, 0);
        r.Transform.LocalScale = new Vector3(2, 2, 1);
        // The lower left pivot stays at (540, 960), and the doubled size of 200 × 100 extends
        // right and up from it.
        Assert.Equal(new UiBox(new Vector2(540, 960), new Vector2(740, 1060)), r.ScreenBox);

        // Scale is reset so that the next box shows rotation alone. A quarter turn
        // counter-clockwise points the width of 100 upwards and the height of 50 to the left of
        // the pivot.
        r.Transform.LocalScale = Vector3.One;
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var box = r.ScreenBox;
        Assert.Equal(490, box.Min.X, 3);
        Assert.Equal(540, box.Max.X, 3);
        Assert.Equal(960, box.Min.Y, 3);
        Assert.Equal(1060, box.Max.Y, 3);
    }
}
