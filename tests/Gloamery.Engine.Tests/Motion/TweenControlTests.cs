/*
 * Checks how tweens are ended from outside: by kill, by completion, by the loss of their node or
 * owner, and by a failing callback. Tests count done and killed callbacks separately, because
 * reaching the end and being cut short must be told apart. Several also keep a second tween or an
 * error log at hand, to show that the effect stays with its target and that errors are reported
 * only where expected. The last test covers calls that are refused with an exception.
 */
using System.Numerics;
using Gloamery.Engine.Motion;
using Xunit;

namespace Gloamery.Engine.Tests.Motion;

public sealed class TweenControlTests : MotionFixture
{
    /// <summary>
    /// Without completion the node stays at 0.5 and only the killed callback runs. With it, the
    /// node goes to 1 and done comes before killed; joining the calls into one string checks that
    /// order.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, "killed")]
    [InlineData(true, 1f, "done,killed")]
    public void Kill_stops_where_it_is_and_kill_with_complete_lands_on_the_end(bool complete, float expectedX, string expectedCalls)
    {
        var t = Node().Transform;
        var calls = new List<string>();
        var tween = t.MoveTo(new Vector3(1, 0, 0), 1f).WithEase(Ease.Linear)
            .WhenDone(() => calls.Add("done")).WhenKilled(() => calls.Add("killed"));
        Seconds(0.5);
        tween.Kill(complete);
        Seconds(1);
        Near(expectedX, t.Position.X);
        Assert.Equal(expectedCalls, string.Join(",", calls));
        Assert.False(tween.IsAlive);
        tween.Kill(); // a dead tween ignores further kills
        Assert.Equal(expectedCalls, string.Join(",", calls));
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_including_chains_on_it()
    {
        var a = Node("a").Transform;
        var b = Node("b").Transform;
        a.MoveTo(new Vector3(1, 0, 0), 1f);
        a.ScaleTo(2f, 1f);
        var chain = Tweens.Chain().Append(a.RotateTo(new Vector3(0, 90, 0), 1f));
        var other = b.MoveTo(new Vector3(1, 0, 0), 1f);
        // The chain takes its target from the tween inside it. That is why the kill by target
        // finds it, and it counts as one: move, scale and chain make three.
        Assert.Same(a, chain.Target);

        Assert.Equal(3, a.KillTweens());
        Assert.False(a.IsTweening());
        Assert.False(chain.IsAlive);
        Assert.True(other.IsAlive);
        Seconds(1);
        Near(Vector3.Zero, a.Position);
        Near(new Vector3(1, 0, 0), b.Position);
    }

    [Fact]
    public void Complete_by_target_applies_end_values_of_that_target()
    {
        var a = Node("a").Transform;
        var done = 0;
        a.MoveTo(new Vector3(3, 0, 0), 1f).WhenDone(() => done++);
        a.ScaleTo(2f, 1f).WithDelay(5f);
        // End values are applied at once, without a step, even for the scale tween that still has
        // 5 s of delay to wait.
        Assert.Equal(2, Tweens.Complete(a));
        Near(new Vector3(3, 0, 0), a.Position);
        Near(new Vector3(2), a.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_on_a_destroyed_node_dies_silently()
    {
        using var log = new LogCapture();
        var node = Node();
        var done = 0;
        var killed = 0;
        var tween = node.Transform.MoveTo(new Vector3(1, 0, 0), 1f).WhenDone(() => done++).WhenKilled(() => killed++);
        var chain = Tweens.Chain().Append(node.Transform.ScaleTo(2f, 1f)).WhenDone(() => done++);
        Seconds(0.25);
        node.Destroy();
        // Gives the engine a frame to deal with the destroyed node before the longer run.
        Host.Step();
        Seconds(1);
        Assert.False(tween.IsAlive);
        Assert.False(chain.IsAlive);
        Assert.Equal(0, done);
        Assert.Equal(1, killed);
        Assert.Empty(log.Errors);
        // Zero completed means that no live tween is left behind, the chain included.
        Assert.Equal(0, Tweens.CompleteAll());
    }

    [Fact]
    public void A_value_tween_owned_by_a_component_dies_with_it()
    {
        var node = Node();
        var owner = node.AddComponent<Probe>();
        var value = 0f;
        // The tween knows only two delegates and no node, so OwnedBy is what ties its life to the
        // component.
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).OwnedBy(owner);
        Seconds(0.5);
        var seen = value;
        SceneNode.Destroy(owner);
        Host.Step();
        Seconds(1);
        Assert.False(tween.IsAlive);
        // Allows for the few frames before the tween ends: around half time the value grows by
        // about 0.017 a frame. Left running, it would reach 1, about 0.25 above the value seen.
        Assert.True(value <= seen + 0.05f);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_stops_only_its_tween()
    {
        using var log = new LogCapture();
        var a = Node("a").Transform;
        var b = Node("b").Transform;
        // Throws on its first update. A single logged error shows that the tween is dropped at
        // once rather than failing again each frame, and b still arrives.
        var bad = a.MoveTo(new Vector3(1, 0, 0), 1f).WhenUpdated(() => throw new InvalidOperationException("boom"));
        b.MoveTo(new Vector3(1, 0, 0), 0.5f);
        Seconds(0.5);
        Assert.False(bad.IsAlive);
        Near(new Vector3(1, 0, 0), b.Position);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Misuse_fails_fast_with_a_message()
    {
        var t = Node().Transform;
        var started = t.MoveTo(Vector3.One, 1f);
        // One frame starts the tween, after which a delay can no longer be set.
        Host.Step();
        Assert.Contains("before the tween starts", Assert.Throws<InvalidOperationException>(() => started.WithDelay(1f)).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveTo(Vector3.One, -1f));
        // Once appended, a tween belongs to its chain and refuses to be killed by itself.
        var inner = t.ScaleTo(2f, 1f);
        Tweens.Chain().Append(inner);
        Assert.Contains("chain", Assert.Throws<InvalidOperationException>(() => inner.Kill()).Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => Tweens.Chain().Append(t.ScaleTo(2f, 1f).WithLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => Tweens.Chain().Append(t.MoveTo(Vector3.Zero, 2f).BySpeed()));
        Exception? offThread = null;
        // Record.Exception catches the error on the worker, where an unhandled one would bring
        // down the test process. Join makes sure the result is written before it is checked.
        var worker = new Thread(() => offThread = Record.Exception(() => t.MoveTo(Vector3.One, 1f)));
        worker.Start();
        worker.Join();
        Assert.Contains("main thread", Assert.IsType<InvalidOperationException>(offThread).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Has no behaviour; it only serves as an owner that can be destroyed.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
