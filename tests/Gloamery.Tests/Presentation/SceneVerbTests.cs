/*
 * Tests the small scene components that story steps call: camera rig, object mover, event channel,
 * colour changer, pose checkpoint, wheels, light holder and outline. The tests are independent,
 * and each builds its few nodes in code. Components that read their fields on waking are set up
 * inside a `DeferWake` scope, so the fields are filled before they wake. Apart from the camera
 * travel, results are checked without stepping a frame.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Storage;
using Xunit;

namespace Gloamery.Tests.Presentation;

public sealed class SceneVerbTests : IDisposable
{
    private readonly PresentationWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_camera_travels_detached_in_normal_play_and_rides_the_target_when_set()
    {
        var rig = new SceneNode("Rig").AddComponent<CameraController>();
        var a = _w.Marker("A", new Vector3(0, 2, -3), new Vector3(10, 0, 0));
        var b = _w.Marker("B", new Vector3(3, 2, 1), new Vector3(0, 90, 0));
        rig.SetCameraTransform(a);
        Assert.Same(a.Transform, rig.Transform.Parent);

        rig.MoveCameraTransformByDuration(b);
        // The rig lets go of its old parent as soon as the travel starts, and must still be free
        // after arriving.
        Assert.Null(rig.Transform.Parent);
        _w.Host.StepSeconds(0.5);
        Assert.True(Vector3.Distance(b.Transform.Position, rig.Transform.Position) < 1e-3f);
        Assert.True(EulerAngles.Angle(b.Transform.Rotation, rig.Transform.Rotation) < 0.1f);
        Assert.Null(rig.Transform.Parent);

        // The way back from B to A is 5 units (3 in x, 4 in z). It must take more than 1 s and at
        // most 6 s, unlike the half-second travel above.
        rig.MoveCameraTransform(a);
        _w.Host.StepSeconds(1.0);
        Assert.NotEqual(a.Transform.Position, rig.Transform.Position);
        _w.Host.StepSeconds(5.0);
        Assert.True(Vector3.Distance(a.Transform.Position, rig.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void The_near_plane_verb_sets_the_main_camera()
    {
        // The tag is set before the camera is added, since the static verb has no reference and
        // must find the main camera itself.
        var node = new SceneNode("Main Camera") { Tag = SceneCamera.MainCameraTag };
        var camera = node.AddComponent<SceneCamera>();
        CameraController.SetMainCameraNearPlane(0.05f);
        Assert.Equal(0.05f, camera.NearClip);
    }

    [Fact]
    public void An_object_mover_with_no_duration_jumps_in_normal_play()
    {
        var target = _w.Marker("Target", new Vector3(1, 2, 3));
        var mover = new SceneNode("Mover").AddComponent<MoveObject>();
        mover.target = target;
        // The duration is left unset, so the move must land inside this call, with no frame
        // stepped.
        mover.Move();
        Assert.Equal(target.Transform.Position, mover.Transform.Position);
    }

    [Fact]
    public void Raising_calls_listeners_last_registered_first_and_a_listener_may_leave_during_the_walk()
    {
        var channel = new GameEvent();
        var calls = new List<string>();
        var listeners = new List<GameEventListener>();
        foreach (var name in new[] { "one", "two", "three" })
        {
            var node = new SceneNode(name);
            GameEventListener listener;
            // The listener registers itself on waking, so its channel and response must be set
            // within the scope.
            using (node.Runtime.DeferWake())
            {
                listener = node.AddComponent<GameEventListener>();
                listener.GameEvent = channel;
                listener.Response = new Gloamery.Engine.Documents.EventBinding();
                listener.Response.AddListener(() => calls.Add(name));
            }

            listeners.Add(listener);
        }

        // Registering a listener twice must neither add it again nor move it to the end, otherwise
        // "one" would be called twice or first.
        channel.RegisterListener(listeners[0]);
        Assert.Equal(3, channel.EventListenerList.Count);
        // "three" is called first and then leaves, shrinking the list from 3 to 2 during the walk.
        // Going from the end, the indexes of "two" and "one" do not shift, so neither is missed.
        listeners[2].Response!.AddListener(() => listeners[2].Enabled = false);
        channel.Raise();
        Assert.Equal(["three", "two", "one"], calls);
        Assert.Equal(2, channel.EventListenerList.Count);
    }

    [Fact]
    public void A_colour_changer_shows_black_until_a_colour_is_saved_and_then_shows_it_after_a_reload()
    {
        // Each call makes a new object with the same key, which stands for a reload. The scope
        // closes before the caller gets the component, so it has already woken and applied any
        // saved colour.
        ColorChanger Make()
        {
            var node = new SceneNode("Sofa");
            using (node.Runtime.DeferWake())
            {
                node.AddComponent<MeshVisual>();
                var c = node.AddComponent<ColorChanger>();
                c.savedColorKey = "SofaColor";
                c.colors = [new Rgba(0.8f, 0.2f, 0.1f, 0.5f), new Rgba(0.1f, 0.4f, 0.7f)];
                return c;
            }
        }

        var first = Make();
        Assert.Equal(new Rgba(0, 0, 0, 1), first.GetComponent<MeshVisual>()!.Material.Color);
        first.SetColor(0);
        // There are two colours, so index 7 is out of range and must leave colour 0 in place.
        first.SetColor(7);
        Assert.Equal(new Rgba(0.8f, 0.2f, 0.1f, 0.5f), first.GetComponent<MeshVisual>()!.Material.Color);
        // Alpha is not restored: the live object shows 0.5, the reloaded one 1.
        Assert.Equal(new Rgba(0.8f, 0.2f, 0.1f, 1f), Make().GetComponent<MeshVisual>()!.Material.Color);
    }

    [Fact]
    public void A_pose_checkpoint_restores_the_pose_of_its_stage_and_leaves_unsaved_or_broken_ones_alone()
    {
        var node = new SceneNode("Chair");
        var saveable = node.AddComponent<SaveableObjectController>();
        saveable.objectId = "chair";
        node.Transform.Position = new Vector3(1, 0, 2);
        node.Transform.EulerAngles = new Vector3(0, 45, 0);
        saveable.Save();
        // The key contains the object id, so changing `objectId` below points the same component
        // at another save.
        Assert.Equal("SavedPosition_chair_0_0_0", saveable.PositionKey);

        // Moves the chair away so that the load has something to restore.
        node.Transform.Position = new Vector3(5, 5, 5);
        node.Transform.Rotation = Quaternion.Identity;
        saveable.Load();
        Assert.True(Vector3.Distance(new Vector3(1, 0, 2), node.Transform.Position) < 1e-5f);
        Assert.Equal(45f, node.Transform.EulerAngles.Y, 3);

        saveable.objectId = "never saved";
        saveable.Load();
        Assert.True(Vector3.Distance(new Vector3(1, 0, 2), node.Transform.Position) < 1e-5f);

        saveable.objectId = "broken";
        // Both texts are well-formed JSON but no usable pose: y is a word, and a quaternion of
        // zeros is not a rotation. The load must keep the current pose and log an error.
        SavedSettings.SetString(saveable.PositionKey, "{\"x\":1,\"y\":\"up\"}");
        SavedSettings.SetString(saveable.RotationKey, "{\"x\":0,\"y\":0,\"z\":0,\"w\":0}");
        saveable.Load();
        Assert.True(Vector3.Distance(new Vector3(1, 0, 2), node.Transform.Position) < 1e-5f);
        Assert.Equal(45f, node.Transform.EulerAngles.Y, 3);
        Assert.True(_w.Log.Contains(LogLevel.Error, "saved pose"));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 360f)]
    [InlineData(0f, 0f, 1f, -1f, -360f)]
    [InlineData(90f, 0f, 1f, 1f, 0f)]
    [InlineData(90f, 1f, 0f, 1f, 360f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(45f, 0.70710677f, 0.70710677f, 0.5f, 180f)]
    public void Wheels_turn_by_the_travel_along_the_car_forward_direction(float carYaw, float dirX, float dirZ, float circumferences, float degrees)
    {
        var car = _w.Marker("Car", new Vector3(4, 0, 4), new Vector3(0, carYaw, 0));
        var wheels = new SceneNode("Wheels").AddComponent<CarWheelRotation>();
        wheels.wheelRadius = 0.25f;
        wheels.SetCarTransform(car.Transform);
        // The car stands at (4, 0, 4), yet the first reading is 0, so travel is not measured from
        // the origin.
        Assert.Equal(0f, wheels.CalculateWheelRotationAngle());

        // With a radius of 0.25 the circumference is about 1.571 units. At yaw 45°, half of that
        // along the forward direction gives 180°, while at yaw 90° a full one along z is sideways
        // and gives 0.
        var step = CarWheelRotation.CalculateCircumference(0.25f) * circumferences;
        car.Transform.Position += new Vector3(dirX, 0f, dirZ) * step;
        Assert.Equal(degrees, wheels.CalculateWheelRotationAngle(), 2);
        // A reading uses up the travel, so asking again without moving gives 0.
        Assert.Equal(0f, wheels.CalculateWheelRotationAngle());
    }

    [Fact]
    public void Holders_and_outlines_start_hidden_and_their_switches_show_them()
    {
        var lamp = new SceneNode("Lamp");
        var glow = new SceneNode("Glow", lamp);
        var outline = new SceneNode("Outline", lamp);
        PointLightHolder holder;
        OutlineController outliner;
        // Both components hide their object on waking, so the objects must be assigned before the
        // scope closes.
        using (lamp.Runtime.DeferWake())
        {
            holder = lamp.AddComponent<PointLightHolder>();
            holder.childObject = glow;
            outliner = lamp.AddComponent<OutlineController>();
            outliner.outlineObject = outline;
        }

        Assert.False(glow.ActiveSelf);
        Assert.False(outline.ActiveSelf);
        holder.SetLightActive(true);
        outliner.SetActive(true);
        Assert.True(glow.ActiveSelf && outline.ActiveSelf);
    }
}
