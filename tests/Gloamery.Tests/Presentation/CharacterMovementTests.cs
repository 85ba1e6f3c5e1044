/*
 * Checks how a walker reaches a target, how it turns and when it falls into its idle clip. A test
 * builds the walker and its target nodes in the fixture's world, calls a verb, then steps the game
 * clock by hand and reads position, yaw and `moveTween`. Time passes in those steps, so values
 * read straight after a call show what the call did by itself. Expected times come from distance
 * divided by speed, with a small margin.
 */
using System.Numerics;
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Tests.Presentation;

/// <summary>Moves by speed and by duration, on the stepped game clock.</summary>
public sealed class CharacterMovementTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so the scene, clock and play state held
    /// here are not shared between cases.
    /// </summary>
    private readonly PresentationWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Gives a walker at the origin without an animation controller; the tests that look at idle
    /// clips build a fuller node.
    /// </summary>
    private CharacterMovement Walker() => new SceneNode("Walker").AddComponent<CharacterMovement>();

    /// <summary>
    /// The rows fix the speeds: 2.44 units in 2 s is 1.22 a second, then 0.6, 2 and 3.5. The last
    /// verb has a fixed time instead, so 1 unit and 10 units both take 4 s.
    /// </summary>
    [Theory]
    [InlineData("Move", 2.44f, 2.0)]
    [InlineData("MoveSlow", 1.2f, 2.0)]
    [InlineData("MoveFast", 3f, 1.5)]
    [InlineData("MoveReallyFast", 7f, 2.0)]
    [InlineData("MoveDistanceDependent", 1f, 4.0)]
    [InlineData("MoveDistanceDependent", 10f, 4.0)]
    public void A_move_reaches_its_target_when_distance_and_speed_say(string verb, float distance, double seconds)
    {
        var walker = Walker();
        var target = _w.Marker("Target", new Vector3(distance, 0f, 0f));
        // The verb is looked up by name at run time, so renaming or overloading one of these
        // methods breaks the test here and not at compile time.
        typeof(CharacterMovement).GetMethod(verb)!.Invoke(walker, [target]);

        // Stops two frames before the expected arrival, where the tween must still be alive; the
        // two frames stepped below must then finish it and clear `moveTween`.
        _w.Host.StepSeconds(seconds - (2.0 / 60.0));
        Assert.True(walker.Transform.Position.X < distance, $"arrived early at {walker.Transform.Position.X}");
        Assert.NotNull(walker.moveTween);

        _w.Host.StepSeconds(2.0 / 60.0);
        Assert.Equal(distance, walker.Transform.Position.X, 3);
        Assert.Null(walker.moveTween);
    }

    [Fact]
    public void A_new_move_stops_the_running_one_where_it_is_and_starts_from_there()
    {
        var walker = Walker();
        var far = _w.Marker("Far", new Vector3(10f, 0f, 0f));
        var side = _w.Marker("Side", new Vector3(0f, 0f, 5f));
        walker.Move(far);
        _w.Host.StepSeconds(1.0);
        var reached = walker.Transform.Position;
        Assert.InRange(reached.X, 0.5f, 9f);

        walker.Move(side);
        _w.Host.Step();
        // One frame of walking covers about 1.22 / 60 = 0.02 units, so 0.05 allows that step but
        // not a jump back to the origin or on to a target.
        Assert.True(Vector3.Distance(reached, walker.Transform.Position) < 0.05f, $"restarted at {walker.Transform.Position}, stopped at {reached}");
        // The second target lies at x = 0, so X can only grow if the first tween is still pulling
        // towards x = 10.
        Assert.True(walker.Transform.Position.X <= reached.X, "the first move went on");
        _w.Host.StepSeconds(10.0);
        Assert.Equal(side.Transform.Position, walker.Transform.Position);
    }

    [Fact]
    public void Walk_and_look_turns_about_the_vertical_axis_and_idles_on_arrival()
    {
        var graph = AnimationSlotTests.SlotGraph(out _, out _);
        var node = new SceneNode("Walker");
        CharacterMovement walker;
        CharacterAnimationController animation;
        // The model gets its graph, and the node both of its components, before the scope closes,
        // so they wake with everything in place.
        using (_w.Host.Runtime.DeferWake())
        {
            new SceneNode("Model", node).AddComponent<Gloamery.Engine.Motion.Animation.ClipAnimator>().Graph = graph;
            animation = node.AddComponent<CharacterAnimationController>();
            walker = node.AddComponent<CharacterMovement>();
        }

        // The target is 3 units up and 1.22 behind, so a look that followed the height would pitch
        // the walker. The straight path is about 3.24 units, or 2.65 s at 1.22 a second, within
        // the 3.5 s stepped in all.
        var target = _w.Marker("Target", new Vector3(0f, 3f, -1.22f));
        walker.MoveAndLookDirection(target);
        _w.Host.StepSeconds(0.5);
        Assert.Equal(180f, walker.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, walker.Transform.EulerAngles.X, 2);
        Assert.False(animation.isFirstIdle);

        _w.Host.StepSeconds(3.0);
        // No idle clip of its own is set here, so the arrival is seen by the slot flag changing
        // since the check made during the walk.
        Assert.True(animation.isFirstIdle, "the idle clip went into the other slot when the walk ended");
    }

    // Walk 1.22 and run 2.5 units a second; the target 2.5 units behind (facing it is a yaw of 180°).
    // Skipping, the walk with its idle moves first and then finds no direction to look in: it keeps its yaw.
    [Theory]
    [InlineData("walk and look", false, 2.05, 180f, true)]
    [InlineData("run and look", false, 1.0, 180f, true)]
    [InlineData("run and look without callback", false, 1.0, 180f, false)]
    [InlineData("walk and look without callback", false, 2.05, 180f, false)]
    [InlineData("walk and look", true, 0, 0f, true)]
    [InlineData("run and look", true, 0, 180f, true)]
    [InlineData("run and look without callback", true, 0, 180f, true)]
    [InlineData("walk and look without callback", true, 0, 180f, false)]
    public void Moving_verbs_arrive_by_their_speed_face_the_target_and_idle_as_named(string verb, bool skipping, double seconds, float yaw, bool idles)
    {
        var (walker, controller, idle) = _w.AnimatedWalker();
        var target = _w.Marker("Target", new Vector3(0f, 0f, -2.5f));
        _w.Host.Step();
        if (skipping)
        {
            _w.Skip();
        }

        Action<SceneNode> act = verb switch
        {
            "walk and look" => walker.MoveAndLookDirection,
            "run and look" => walker.RunAndLookDirection,
            "run and look without callback" => walker.RunAndLookDirectionWithoutCallback,
            _ => walker.MoveAndLookDirectionWithoutCallback,
        };
        act(target);
        // While skipping, no frame is stepped at all: the verb must have finished by the time it
        // returns.
        if (!skipping)
        {
            _w.Host.StepSeconds(seconds * 0.5);
            // Halfway the walker should be near z = -1.25; a verb that jumped or ran at the wrong
            // speed would already be past -2.2.
            Assert.True(walker.Transform.Position.Z > -2.5f + 0.3f, $"too far at half time: {walker.Transform.Position}");
            _w.Host.StepSeconds((seconds * 0.5) + 0.1);
        }

        Assert.Equal(-2.5f, walker.Transform.Position.Z, 3);
        Assert.Equal(yaw, walker.Transform.EulerAngles.Y, 2);
        // Either slot may hold the idle, since clips alternate between them. The clip object
        // belongs to this walker, so a reference match cannot come from the graph's own clips.
        var idled = ReferenceEquals(controller.animatorOverrideController!["Idle1"], idle) || ReferenceEquals(controller.animatorOverrideController["Idle2"], idle);
        Assert.Equal(idles, idled);
    }

    [Theory]
    [InlineData("move and rotate directly")]
    [InlineData("move directly, then look directly")]
    public void Direct_verbs_stop_the_move_and_the_turn_that_were_running(string verb)
    {
        var walker = Walker();
        var far = _w.Marker("Far", new Vector3(10f, 0f, 0f));
        var spot = _w.Marker("Spot", new Vector3(0f, 0f, 2f), new Vector3(0f, 45f, 0f));
        walker.MoveAndLookDirectionWithoutCallback(far);
        // Breaks in 0.2 s after the start, while the move and the turn are still under way.
        _w.Host.StepSeconds(0.2);

        if (verb == "move and rotate directly")
        {
            walker.MoveAndRotateDirectly(spot);
        }
        else
        {
            walker.MoveDirectly(spot);
            walker.LookAtDirectly(far);
        }

        // In the second case the yaw is read right after the direct look and must then hold. From
        // the spot, the far marker lies at about 101.3°, while the interrupted turn was heading
        // for 90°, so a leftover turn would show.
        var expectedYaw = verb == "move and rotate directly" ? 45f : walker.Transform.EulerAngles.Y;
        _w.Host.StepSeconds(2);
        Assert.Equal(spot.Transform.Position, walker.Transform.Position);
        Assert.Equal(expectedYaw, walker.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Rotate_turns_to_the_targets_rotation_at_two_degrees_a_second_and_a_look_takes_half_a_second()
    {
        var walker = Walker();
        var turned = _w.Marker("Turned", Vector3.Zero, new Vector3(0f, 90f, 0f));
        walker.Rotate(turned);
        // A turn of 90° at 2° a second takes 45 s: about 60° is done after 30 s, and the next 15.1
        // s complete it.
        _w.Host.StepSeconds(30);
        Assert.InRange(walker.Transform.EulerAngles.Y, 30f, 85f);
        _w.Host.StepSeconds(15.1);
        Assert.Equal(90f, walker.Transform.EulerAngles.Y, 2);

        var behind = _w.Marker("Behind", new Vector3(0f, 0f, -3f));
        walker.LookAt(behind);
        _w.Host.StepSeconds(0.4);
        Assert.NotEqual(180f, walker.Transform.EulerAngles.Y, 0);
        _w.Host.StepSeconds(0.2);
        Assert.Equal(180f, walker.Transform.EulerAngles.Y, 2);
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
    }
}
