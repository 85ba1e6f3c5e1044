using System.Numerics;
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Tests.Presentation;

/// <summary>Moves by speed and by duration, on the stepped game clock.</summary>
public sealed class CharacterMovementTests : IDisposable
{
    private readonly PresentationWorld _w = new();

    public void Dispose() => _w.Dispose();

    private CharacterMovement Walker() => new SceneNode("Walker").AddComponent<CharacterMovement>();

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
        typeof(CharacterMovement).GetMethod(verb)!.Invoke(walker, [target]);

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
        Assert.True(Vector3.Distance(reached, walker.Transform.Position) < 0.05f, $"restarted at {walker.Transform.Position}, stopped at {reached}");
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
        using (_w.Host.Runtime.DeferWake())
        {
            new SceneNode("Model", node).AddComponent<Gloamery.Engine.Motion.Animation.ClipAnimator>().Graph = graph;
            animation = node.AddComponent<CharacterAnimationController>();
            walker = node.AddComponent<CharacterMovement>();
        }

        var target = _w.Marker("Target", new Vector3(0f, 3f, -1.22f));
        walker.MoveAndLookDirection(target);
        _w.Host.StepSeconds(0.5);
        Assert.Equal(180f, walker.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, walker.Transform.EulerAngles.X, 2);
        Assert.False(animation.isFirstIdle);

        _w.Host.StepSeconds(3.0);
        Assert.True(animation.isFirstIdle, "the idle clip went into the other slot when the walk ended");
    }
}
