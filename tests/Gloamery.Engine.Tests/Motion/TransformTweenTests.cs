/*
 * Checks single tweens: where they are part-way, where they end, and how long they take. A test
 * starts a tween on a fresh node, picks its options before the first step, steps the host and
 * compares the transform with values worked out by hand. Most tests choose linear easing so that
 * the share of time passed equals the share of the path covered. Driver is for the cases where a
 * tween has to be created from inside a frame's update rather than between frames.
 */
using System.Numerics;
using Gloamery.Engine.Motion;
using Xunit;

namespace Gloamery.Engine.Tests.Motion;

public sealed class TransformTweenTests : MotionFixture
{
    /// <summary>
    /// These strings select the cases of the switch below, and "value" is handled by its default
    /// branch. A new kind needs an entry here and a case there, or it would run as the value tween.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "moveLocal", "moveY", "scale", "eulerBeyond", "rotateLocal", "value" };

    /// <summary>One tween per kind, linear over 1 s: half-way at 0.5 s, exactly at the end at 1 s, then gone.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_half_way_at_mid_time_and_exact_at_the_end(string kind)
    {
        // The parent's offset makes world and local positions differ: "move" runs from world x 10
        // to 14 and is at 12 half-way, while "moveLocal" starts from local zero.
        var parent = Node("parent", new Vector3(10, 0, 0));
        var node = new SceneNode("n", parent);
        var t = node.Transform;
        var number = 2f;
        Func<Vector3> read;
        Vector3 mid, end;
        Tween tween;
        switch (kind)
        {
            case "move":
                tween = t.MoveTo(new Vector3(14, 2, 0), 1f);
                read = () => t.Position;
                (mid, end) = (new Vector3(12, 1, 0), new Vector3(14, 2, 0));
                break;
            case "moveLocal":
                tween = t.MoveLocalTo(new Vector3(0, 0, 4), 1f);
                read = () => t.LocalPosition;
                (mid, end) = (new Vector3(0, 0, 2), new Vector3(0, 0, 4));
                break;
            case "moveY":
                // Non-zero x and z show that a tween on y alone leaves the other axes as they
                // were.
                t.LocalPosition = new Vector3(1, 0, 1);
                tween = t.MoveYTo(3f, 1f);
                read = () => t.LocalPosition;
                (mid, end) = (new Vector3(1, 1.5f, 1), new Vector3(1, 3, 1));
                break;
            case "scale":
                tween = t.ScaleTo(3f, 1f);
                read = () => t.LocalScale;
                (mid, end) = (new Vector3(2), new Vector3(3));
                break;
            case "eulerBeyond":
                tween = t.RotateTo(new Vector3(0, 90, 0), 1f, RotationPath.BeyondFullTurn);
                read = () => t.EulerAngles;
                (mid, end) = (new Vector3(0, 45, 0), new Vector3(0, 90, 0));
                break;
            case "rotateLocal":
                tween = t.RotateLocalTo(new Vector3(0, 0, 90), 1f);
                read = () => t.LocalEulerAngles;
                (mid, end) = (new Vector3(0, 0, 45), new Vector3(0, 0, 90));
                break;
            default:
                // Tweens a captured local from 2 to 4. The reader spreads the number over a vector
                // so that the shared asserts below work for this kind too.
                tween = Tweens.To(() => number, v => number = v, 4f, 1f);
                read = () => new Vector3(number);
                (mid, end) = (new Vector3(3), new Vector3(4));
                break;
        }

        // Needed for the midpoint check: the default ease would already be at 0.75 of the path at
        // half time.
        tween.WithEase(Ease.Linear);
        Seconds(0.5);
        Near(mid, read());
        Assert.True(tween.IsAlive);
        Seconds(0.5);
        Near(end, read());
        Assert.False(tween.IsAlive);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var t = Node().Transform;
        var tween = t.MoveTo(new Vector3(0, 0, 1), 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Out-quad at half time gives 1 - (1 - 0.5)² = 0.75.
        Seconds(0.5);
        Near(0.75f, t.Position.Z);
    }

    [Fact]
    public void Shortest_rotation_goes_the_short_way_and_beyond_full_turn_spins()
    {
        // From 350 to 10 the short way is 20 degrees up through 0, so the angle reads 0 at half
        // time, 5 at three quarters and 10 at the end. The long way round would read 180 at half
        // time.
        var a = Node("a").Transform;
        a.EulerAngles = new Vector3(0, 350, 0);
        a.RotateTo(new Vector3(0, 10, 0), 1f).WithEase(Ease.Linear);
        var b = Node("b").Transform;
        // Turns the full 720 degrees. At three quarters it has turned 540, which reads as 180, and
        // the end reads as 0 again.
        b.RotateTo(new Vector3(0, 720, 0), 1f, RotationPath.BeyondFullTurn).WithEase(Ease.Linear);

        Seconds(0.5);
        Near(0f, a.EulerAngles.Y, 0.01f);
        Near(0f, b.EulerAngles.Y, 0.01f); // 360 degrees: one full turn done
        Host.Step(15);
        Near(5f, a.EulerAngles.Y, 0.01f);
        Near(180f, b.EulerAngles.Y, 0.01f);
        Host.Step(15);
        Near(10f, a.EulerAngles.Y, 0.01f);
        Near(0f, b.EulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// With BySpeed the second argument of MoveTo is units per second instead of seconds: 1 / 1.22
    /// is about 0.82 s, and 10 / 2.5 is 4 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.22f)]
    [InlineData(10f, 2.5f)]
    public void Speed_based_moves_take_distance_over_speed(float distance, float speed)
    {
        var t = Node().Transform;
        var tween = t.MoveTo(new Vector3(distance, 0, 0), speed).BySpeed().WithEase(Ease.Linear);
        // The duration depends on the distance from the start value, so it is read only after the
        // tween has had its first frame.
        Host.Step();
        Near(distance / speed, tween.Duration, 1e-4f);
        Host.StepUntil(() => !tween.IsAlive, 20);
        // No other steps were taken, so the host's frame count is the tween's running time. A
        // tween can end only on a whole frame, hence the tolerance of one and a half frames.
        Near(distance / speed, (float)(Host.Frame / 60.0), 1.5f / 60f);
        Near(new Vector3(distance, 0, 0), t.Position);
    }

    [Fact]
    public void Speed_based_rotation_measures_degrees_per_second()
    {
        var t = Node().Transform;
        // 90 degrees at 30 degrees per second takes 3 s.
        var tween = t.RotateTo(new Vector3(0, 90, 0), 30f).BySpeed();
        Host.Step();
        Near(3f, tween.Duration, 1e-3f);
    }

    [Fact]
    public void Relative_tweens_add_to_the_start_taken_when_they_begin()
    {
        var t = Node("n", new Vector3(1, 0, 0)).Transform;
        // The offset is added to the position found when the delay is over: 5 + 2 = 7. A start
        // read at creation would give 3.
        var move = t.MoveTo(new Vector3(2, 0, 0), 1f).AsRelative().WithDelay(0.5f);
        t.Position = new Vector3(5, 0, 0); // moved before the delay ends: the start is read later
        Seconds(1.5);
        Near(new Vector3(7, 0, 0), t.Position);
        Assert.False(move.IsAlive);

        // Relative Euler beyond a full turn: the bottle's spin turns by its own angles.
        t.EulerAngles = new Vector3(0, 100, 0);
        // Runs from 100 to 500 degrees: 300 at half time, and 500 - 360 = 140 at the end.
        t.RotateTo(new Vector3(0, 400, 0), 1f, RotationPath.BeyondFullTurn).AsRelative().WithEase(Ease.Linear);
        Seconds(0.5);
        Near(300f, t.EulerAngles.Y, 0.01f);
        Seconds(0.5);
        Near(140f, t.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Jump_hops_above_the_path_and_lands_on_the_point()
    {
        var t = Node().Transform;
        // Two hops in one second take 0.5 s each. At 0.25 s the node is at the top of the first
        // hop, at x = 1 and height 2; at 0.5 s it touches down at x = 2 between the hops.
        t.JumpTo(new Vector3(4, 0, 0), power: 2f, count: 2, 1f).WithEase(Ease.Linear);
        Seconds(0.25);
        Near(new Vector3(1, 2, 0), t.Position);
        Seconds(0.25);
        Near(new Vector3(2, 0, 0), t.Position);
        Seconds(0.5);
        Near(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void Turn_toward_about_the_vertical_axis_ignores_height()
    {
        var t = Node().Transform;
        // With the height of 10 left out, the point lies straight along +X, which is a yaw of 90
        // with no pitch. The second node has no such limit and tilts up to face its point.
        t.TurnToward(new Vector3(5, 10, 0), 0.5f, verticalAxisOnly: true);
        Seconds(0.5);
        Near(new Vector3(0, 90, 0), t.EulerAngles, 0.01f);
        var free = Node("free").Transform;
        free.TurnToward(new Vector3(0, 5, 5), 0.5f);
        Seconds(0.5);
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), free.Forward);
    }

    [Fact]
    public void Punch_swings_and_ends_where_it_started()
    {
        var t = Node().Transform;
        t.PunchScale(new Vector3(0.2f), 0.2f, vibrato: 10, elasticity: 1f);
        // A punch ends where it began, so the end value alone could not show any movement. The
        // largest deviation is collected over the 12 frames that make up 0.2 s.
        var peak = 0f;
        for (var i = 0; i < 12; i++)
        {
            Host.Step();
            peak = MathF.Max(peak, MathF.Abs(t.LocalScale.X - 1f));
        }

        Assert.True(peak > 0.05f, $"peak {peak}");
        Near(Vector3.One, t.LocalScale, 1e-6f);
    }

    [Fact]
    public void Zero_duration_tween_lands_in_the_frame_it_was_made()
    {
        var t = Node().Transform;
        var done = 0;
        // Starts at a value no frame has, so a callback that never ran cannot pass for one that
        // ran in frame 3.
        var frame = -1L;
        var driver = t.Node.AddComponent<Driver>();
        driver.OnUpdateDo = () =>
        {
            if (Host.Frame == 3)
            {
                t.MoveTo(new Vector3(9, 0, 0), 0f).WhenDone(() => { done++; frame = Host.Frame; });
            }
        };
        Host.Step(3);
        Near(new Vector3(9, 0, 0), t.Position);
        Assert.Equal(1, done);
        Assert.Equal(3, frame);
    }

    [Fact]
    public void A_tween_made_in_an_update_starts_from_the_value_at_that_frame_and_takes_duration()
    {
        var t = Node().Transform;
        Tween? tween = null;
        var driver = t.Node.AddComponent<Driver>();
        // The update runs in every frame, and ??= keeps it from creating more than one tween. The
        // frame that creates it still shows x = 0, and the full second counts from there.
        driver.OnUpdateDo = () => tween ??= t.MoveTo(new Vector3(1, 0, 0), 1f).WithEase(Ease.Linear);
        Host.Step();
        Near(0f, t.Position.X);
        Seconds(1);
        Assert.False(tween!.IsAlive);
        Near(1f, t.Position.X);
    }

    /// <summary>
    /// Runs a test's delegate in the update phase of a frame; with none set it does nothing.
    /// </summary>
    private sealed class Driver : Component
    {
        public Action? OnUpdateDo { get; set; }

        protected override void OnUpdate() => OnUpdateDo?.Invoke();
    }
}
