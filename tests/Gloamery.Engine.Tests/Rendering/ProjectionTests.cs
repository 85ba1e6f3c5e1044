/*
 * Checks that the camera's conversions between world, viewport and screen agree with each other,
 * with its projection matrix and with physics rays. MakeCamera places a tilted camera, and the
 * Cameras table varies projection, viewport and target. Further tests cover how the main camera is
 * chosen and the order in which RenderWorld lists cameras.
 */
using System.Numerics;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;
using Xunit;

namespace Gloamery.Engine.Tests.Rendering;

public sealed class ProjectionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Viewport values are fractions of the target's size. Part-size viewports that are off centre
    /// expose a conversion that forgets the offset or the scale.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, bool> Cameras => new()
    {
        // orthographic, viewport x, y, width, height, render to a texture
        { false, 0f, 0f, 1f, 1f, false },
        { true, 0f, 0f, 1f, 1f, false },
        { false, 0.25f, 0.1f, 0.5f, 0.3f, false },
        { true, 0.6f, 0.55f, 0.35f, 0.2f, false },
        { false, 0f, 0f, 1f, 1f, true },
        { true, 0.1f, 0.2f, 0.3f, 0.7f, true },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_ray_through_an_objects_screen_point_hits_that_object(bool orthographic, float x, float y, float w, float h, bool toTexture)
    {
        var cam = MakeCamera(orthographic, new ViewportRect(x, y, w, h), toTexture);
        Vector3[] places = [new(0, 0, 8), new(1.5f, -1f, 6), new(-2f, 2.5f, 12), new(0.3f, 0.2f, 3)];
        foreach (var place in places)
        {
            var target = new SceneNode("Target");
            target.Transform.Position = place;
            target.AddComponent<CollisionSphere>().Radius = 0.2f;

            var screen = cam.WorldToScreenPoint(place);
            // The ray needs only x and y. The z of the screen point is the depth, which
            // ScreenToWorldPoint uses below to find the way back to the same place.
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

            Assert.True(PhysicsWorld.Current.Raycast(ray, out var hit), $"nothing hit for {place}");
            Assert.Same(target, hit.Node);
            Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen), place) < 1e-3f, $"screen {screen} came back as {cam.ScreenToWorldPoint(screen)}, not {place}");
            Assert.True(Vector3.Distance(cam.ViewportToWorldPoint(cam.WorldToViewportPoint(place)), place) < 1e-3f);
            // Removed and stepped before the next place is tried, so an old sphere cannot stand in
            // the way of a later ray.
            SceneNode.Destroy(target);
            _host.Step();
        }
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Viewport_corners_are_the_pixel_rectangle_corners(bool orthographic, float x, float y, float w, float h, bool toTexture)
    {
        var cam = MakeCamera(orthographic, new ViewportRect(x, y, w, h), toTexture);
        // The texture size matches the one MakeCamera creates; the other is the headless screen.
        // For the last table row the lower corner is at (51.2, 51.2) and the aspect is 153.6 /
        // 179.2, about 0.857.
        var (tw, th) = toTexture ? (512f, 256f) : (1080f, 1920f);

        // The depth of 5 has to pass through unchanged.
        Assert.Equal(new Vector3(x * tw, y * th, 5), cam.ViewportToScreenPoint(new Vector3(0, 0, 5)));
        var top = cam.ViewportToScreenPoint(new Vector3(1, 1, 5));
        Assert.Equal((x + w) * tw, top.X, 2);
        Assert.Equal((y + h) * th, top.Y, 2);
        Assert.Equal(w * tw / (h * th), cam.Aspect, 4);
    }

    [Fact]
    public void The_projection_matrix_agrees_with_the_viewport_mapping()
    {
        var cam = MakeCamera(false, new ViewportRect(0.2f, 0.3f, 0.6f, 0.4f), false);
        var p = new Vector3(1.2f, -0.7f, 9f);
        // View comes first, then projection, as System.Numerics multiplies row vectors from the
        // left. Dividing by W afterwards gives coordinates from -1 to 1.
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(p, cam.WorldToCamera), 1f), cam.Projection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var vp = cam.WorldToViewportPoint(p);

        // Maps -1..1 to the viewport's 0..1, so the centre of the view, 0, becomes 0.5.
        Assert.Equal((ndc.X + 1f) / 2f, vp.X, 4);
        Assert.Equal((ndc.Y + 1f) / 2f, vp.Y, 4);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth_and_the_main_camera_is_found_by_tag()
    {
        var cam = MakeCamera(false, ViewportRect.Full, false);
        var other = new SceneNode("Other").AddComponent<SceneCamera>();
        // The lower depth puts this untagged camera first in the list, so Main cannot simply be
        // taking the first entry.
        other.Depth = -1;

        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -10)).Z < 0f);
        Assert.Same(cam, SceneCamera.Main);
        Assert.Same(other, RenderWorld.Current.Cameras[0]);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_equal_depths_in_the_order_they_came()
    {
        // Depths 0 and 1 occur twice. Cameras 1 and 3 share 0, cameras 2 and 5 share 1, and each
        // pair must keep its creation order, which needs a stable sort.
        var cameras = new[] { 2f, 0f, 1f, 0f, -3f, 1f }.Select((depth, i) =>
        {
            var camera = new SceneNode($"Camera {i}").AddComponent<SceneCamera>();
            camera.Depth = depth;
            return camera;
        }).ToList();

        Assert.Equal(
            ["Camera 4", "Camera 1", "Camera 3", "Camera 2", "Camera 5", "Camera 0"],
            RenderWorld.Current.Cameras.Select(c => c.Node.Name));

        // Changing a depth after the list was read must reorder it, so an order worked out once is
        // not enough.
        cameras[3].Depth = -5;
        Assert.Equal("Camera 3", RenderWorld.Current.Cameras[0].Node.Name);
    }

    private static SceneCamera MakeCamera(bool orthographic, ViewportRect viewport, bool toTexture)
    {
        var node = new SceneNode("Camera") { Tag = SceneCamera.MainCameraTag };
        node.Transform.Position = new Vector3(0.5f, 1f, -2f);
        // Turned on all three axes and moved off the origin, so a conversion that ignores part of
        // the camera's transform fails.
        node.Transform.EulerAngles = new Vector3(8f, -4f, 3f);
        var cam = node.AddComponent<SceneCamera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 4f;
        cam.Viewport = viewport;
        if (toTexture)
        {
            // Twice as wide as high, unlike the upright screen, so using the wrong target size
            // shows up in the results.
            cam.TargetTexture = TextureRef.CreateRenderTarget(512, 256);
        }

        return cam;
    }
}
