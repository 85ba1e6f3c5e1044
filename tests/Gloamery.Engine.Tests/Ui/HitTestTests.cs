/*
 * Checks which object receives a touch: the topmost UI graphic at a point, or a scene object when
 * no UI is there. Some tests ask UiSystem for a raycast directly, which isolates ordering and
 * filtering; others tap through the host, so the whole path from pointer to click or logged event
 * runs. The camera tests place canvases or colliders in the world and compare where they appear on
 * screen with where they are hit. Points are in reference units with (540, 960) as the centre and
 * y upwards, and xUnit gives each test a new host.
 */
using System.Numerics;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Engine.Tests.Ui;

public sealed class HitTestTests : IDisposable
{
    private static readonly Vector2 Size = new(200, 200);
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The front graphic at the screen centre, or null when nothing there takes touches. Images
    /// built at offset zero all overlap at this point, so only order and filters decide.
    /// </summary>
    private static UiGraphic? TopAtCenter() => UiSystem.Current.Raycast(UiBuild.Center);

    [Fact]
    public void The_canvas_with_the_higher_sort_order_takes_the_touch_and_equal_orders_go_by_creation()
    {
        // The canvas named Low starts with the higher sort order, 5 against 1. A therefore wins
        // although its canvas was created first.
        var low = UiBuild.Canvas("Low", sortOrder: 5);
        var high = UiBuild.Canvas("High", sortOrder: 1);
        var a = UiBuild.Image(low, "A", Vector2.Zero, Size);
        var b = UiBuild.Image(high, "B", Vector2.Zero, Size);
        Assert.Same(a, TopAtCenter());

        // No frame runs between the change and the raycast, so a new order must take effect at
        // once.
        high.SortOrder = 9;
        Assert.Same(b, TopAtCenter());

        high.SortOrder = 5;
        Assert.Same(b, TopAtCenter()); // same order: the later canvas is on top
    }

    [Fact]
    public void Later_siblings_and_children_lie_on_top_and_set_as_last_sibling_reorders()
    {
        var canvas = UiBuild.Canvas();
        var first = UiBuild.Image(canvas, "First", Vector2.Zero, Size);
        var second = UiBuild.Image(canvas, "Second", Vector2.Zero, Size);
        var child = UiBuild.Image(first, "Child", Vector2.Zero, new Vector2(50, 50));
        // Child lies above its parent First, but the whole of First's subtree is below the later
        // sibling Second.
        Assert.Same(second, TopAtCenter());

        // Moving First takes its subtree along, so Child and First both rise above Second.
        // RaycastAll lists hits from front to back.
        first.Rect.SetAsLastSibling();
        Assert.Same(child, TopAtCenter());
        Assert.Equal([child, first, second], UiSystem.Current.RaycastAll(UiBuild.Center));
    }

    [Fact]
    public void Non_raycast_images_groups_that_do_not_block_and_inactive_nodes_let_touches_through()
    {
        var canvas = UiBuild.Canvas();
        var under = UiBuild.Image(canvas, "Under", Vector2.Zero, Size);
        var decoration = UiBuild.Image(canvas, "Decoration", Vector2.Zero, Size);
        decoration.RaycastTarget = false;
        var panel = UiBuild.Image(canvas, "Panel", Vector2.Zero, Size);
        var group = panel.Node.AddComponent<UiGroup>();
        UiBuild.Image(panel, "PanelChild", Vector2.Zero, Size);
        var hidden = UiBuild.Image(canvas, "Hidden", Vector2.Zero, Size);
        hidden.Node.SetActive(false);

        // Setting this on the panel's group also lets touches through PanelChild. With Hidden
        // inactive and Decoration not a target, the touch falls through all four to Under.
        group.BlocksRaycasts = false;
        Assert.Same(under, TopAtCenter());

        group.BlocksRaycasts = true;
        group.Alpha = 0f; // invisible but blocking: a modal backdrop
        // The hit is PanelChild, the front graphic in the group, so its parent is compared with
        // the panel.
        Assert.Same(panel.Node, TopAtCenter()!.Node.Parent);
    }

    [Fact]
    public void A_mask_limits_touches_to_its_rectangle()
    {
        var canvas = UiBuild.Canvas();
        // The viewport has no graphic of its own. Its 300 unit square around (540, 960) gives the
        // clip box 390 to 690 by 810 to 1110.
        var viewport = UiBuild.Rect(canvas, "Viewport", Vector2.Zero, new Vector2(300, 300));
        viewport.Node.AddComponent<UiMask>();
        var inside = UiBuild.Image(viewport, "Inside", Vector2.Zero, new Vector2(100, 100));
        var outside = UiBuild.Image(viewport, "Outside", new Vector2(400, 0), new Vector2(100, 100));

        Assert.Same(inside, UiSystem.Current.Raycast(UiBuild.Center));
        // This is the centre of Outside, at x = 940, well past the mask's right edge at 690.
        Assert.Null(UiSystem.Current.Raycast(UiBuild.Center + new Vector2(400, 0)));
        var draw = _host.BuildUiDrawList();
        Assert.Contains(draw.Commands, c => c.Kind == UiDrawKind.Clip && c.Clip == new UiBox(new Vector2(390, 810), new Vector2(690, 1110)));
        Assert.NotEmpty(draw.TrianglesOf(outside)); // drawn, but clipped by the backend
    }

    [Fact]
    public void Ui_wins_over_scene_objects_and_a_press_on_nothing_ui_goes_to_the_scene()
    {
        var sceneObject = new SceneNode("Ghost");
        var sceneLog = sceneObject.AddComponent<EventLog>();
        // Replaces the default raycaster, so this test needs neither a camera nor a collider.
        _host.Runtime.GetModule<UiEvents>().SceneRaycaster = new LowerHalfRaycaster(sceneObject);
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Button(canvas, "Button", new Vector2(0, -500), Size);
        var clicks = 0;
        button.Clicked += () => clicks++;

        _host.TapOn(button);
        Assert.Equal(1, clicks);
        Assert.Empty(sceneLog.Events);

        // The button covers 440 to 640 by 360 to 560, so this point has no UI and the press goes
        // on to the scene raycaster.
        _host.Tap(100, 100);
        Assert.Equal(["enter", "down", "up", "click", "exit"], sceneLog.Events);
    }

    [Fact]
    public void By_default_presses_reach_colliders_through_the_main_camera()
    {
        var camera = new SceneNode("Main Camera") { Tag = SceneCamera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<SceneCamera>();
        var ghost = new SceneNode("Ghost");
        // The box is centred on the camera's axis and reaches one unit to each side. The tap at
        // the screen centre hits it, while the one at (100, 1800) passes far above and to the
        // left, so only one set of events is logged.
        ghost.AddComponent<CollisionBox>().Size = new Vector3(2, 2, 2);
        var log = ghost.AddComponent<EventLog>();

        _host.Tap(540, 960);
        _host.Tap(100, 1800);
        Assert.Equal(["enter", "down", "up", "click", "exit"], log.Events);
        var hud = UiBuild.Canvas();
        UiBuild.Image(hud, "Bar", Vector2.Zero, new Vector2(300, 300));
        _host.Tap(540, 960);
        // The bar covers the centre and takes the tap although it has no receiver, so the count
        // stays at the five events from before.
        Assert.Equal(5, log.Events.Count);
    }

    [Fact]
    public void Buttons_on_a_world_canvas_are_hit_where_the_camera_shows_them()
    {
        var camera = new SceneNode("Main Camera") { Tag = SceneCamera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<SceneCamera>();
        var bubble = new SceneNode("Bubble");
        bubble.Transform.Position = new Vector3(2, 1, 0);
        // One canvas unit becomes a hundredth of a world unit, so the 300 × 100 canvas measures 3
        // × 1 in the world.
        bubble.Transform.LocalScale = new Vector3(0.01f);
        var canvas = bubble.AddComponent<UiCanvas>();
        canvas.Mode = UiCanvasMode.World;
        canvas.Rect.SizeDelta = new Vector2(300, 100);
        var button = UiBuild.Button(canvas, "Answer", Vector2.Zero, new Vector2(300, 100));
        var clicks = 0;
        button.Clicked += () => clicks++;

        var expected = camera.GetComponent<SceneCamera>()!.WorldToScreenPoint(new Vector3(2, 1, 0));
        var shown = button.Node.GetComponent<UiRect>()!.ScreenBox;
        Assert.Equal(expected.X, shown.Center.X, 2);
        Assert.Equal(expected.Y, shown.Center.Y, 2);
        Assert.InRange(shown.Width, 490f, 510f); // 3 world units at 10 m with a 60° view over 1920 px

        _host.TapOn(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_world_canvas_without_a_camera_is_seen_through_the_full_screen_camera_drawn_last()
    {
        var main = new SceneNode("Main Camera") { Tag = SceneCamera.MainCameraTag };
        main.Transform.Position = new Vector3(0, 0, -10);
        var mainCamera = main.AddComponent<SceneCamera>();
        var close = new SceneNode("Close Camera");
        close.Transform.Position = new Vector3(2, 1, -3);
        var closeCamera = close.AddComponent<SceneCamera>();
        closeCamera.Depth = 1;
        var inset = new SceneNode("Inset Camera").AddComponent<SceneCamera>();
        // The inset has the greatest depth, so choosing by depth alone would pick it. Its viewport
        // covers only part of the screen, which rules it out.
        inset.Depth = 2;
        inset.Viewport = new ViewportRect(0.7f, 0.7f, 0.3f, 0.3f);
        var label = new SceneNode("Label");
        label.Transform.Position = new Vector3(2, 1, 0);
        label.Transform.LocalScale = new Vector3(0.01f);
        var canvas = label.AddComponent<UiCanvas>();
        canvas.Mode = UiCanvasMode.World;
        canvas.Rect.SizeDelta = new Vector2(100, 100);
        var rect = UiBuild.Image(canvas, "Board", Vector2.Zero, new Vector2(100, 100)).Rect;

        // The close camera covers the main one (the inset covers only a corner): the label is where it shows it.
        Assert.Same(closeCamera, RenderWorld.Current.TopScreenCamera);
        // The close camera stands straight in front of the label, at the same x and y, so the
        // label appears at the exact centre.
        Assert.Equal(540f, rect.ScreenBox.Center.X, 1);
        Assert.Equal(960f, rect.ScreenBox.Center.Y, 1);

        // With the close camera inactive the main camera is the one that counts, and the label
        // moves to the right of the centre.
        close.SetActive(false);
        var expected = mainCamera.WorldToScreenPoint(new Vector3(2, 1, 0));
        Assert.Equal(expected.X, rect.ScreenBox.Center.X, 1);
    }

    [Fact]
    public void A_modal_backdrop_blocks_the_ui_and_the_scene_beneath()
    {
        var sceneObject = new SceneNode("Ghost");
        var sceneLog = sceneObject.AddComponent<EventLog>();
        _host.Runtime.GetModule<UiEvents>().SceneRaycaster = new LowerHalfRaycaster(sceneObject);
        var hud = UiBuild.Canvas("Hud");
        var button = UiBuild.Button(hud, "Skip", new Vector2(0, -500), Size);
        var clicks = 0;
        button.Clicked += () => clicks++;
        var modal = UiBuild.Canvas("Settings", sortOrder: 10);
        var backdrop = UiBuild.Image(modal, "Backdrop", Vector2.Zero, Vector2.Zero);
        // The image is created with zero size; stretching makes it fill the canvas, so it covers
        // both tap points.
        backdrop.Rect.Stretch();
        // A fully transparent colour does not stop an image from taking touches.
        backdrop.Color = Rgba.Clear;

        _host.TapOn(button);
        _host.Tap(100, 100);
        Assert.Equal(0, clicks);
        Assert.Empty(sceneLog.Events);

        // Switching off the canvas node removes the backdrop from hit testing, and the same tap
        // now reaches the button.
        modal.Node.SetActive(false);
        _host.TapOn(button);
        Assert.Equal(1, clicks);
    }
}
