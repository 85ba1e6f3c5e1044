/*
 * Checks how chains place tweens, intervals and callbacks on one time line, and how loops replay
 * it. A test builds a chain, steps the host to chosen moments and compares transforms with
 * hand-worked values, while callbacks add to lists or counters that show order and number of
 * calls. Tweens given to a chain are driven by it, and their times count from the chain's own
 * start.
 */
using System.Numerics;
using Gloamery.Engine.Motion;
using Xunit;

namespace Gloamery.Engine.Tests.Motion;

public sealed class TweenChainTests : MotionFixture
{
    [Fact]
    public void Append_join_insert_and_intervals_place_tweens_on_one_time_line()
    {
        var t = Node().Transform;
        var log = new List<string>();
        var value = 0f;
        // The length is 1 + 0.5 + 0.5 plus the prepended 0.5, so 2.5 s; the joined and inserted
        // parts lie within that and add nothing. The prepended interval also moves the callback
        // from 1.25 to 1.75, which is the time it logs.
        var chain = Tweens.Chain()
            .Append(t.MoveTo(new Vector3(1, 0, 0), 1f).WithEase(Ease.Linear))        // 0..1
            .Join(t.ScaleTo(2f, 0.5f).WithEase(Ease.Linear))                         // 0..0.5
            .AppendInterval(0.5f)                                                    // 1..1.5
            .Append(t.MoveTo(new Vector3(1, 1, 0), 0.5f).WithEase(Ease.Linear))      // 1.5..2
            .Insert(0.25f, Tweens.To(() => value, v => value = v, 1f, 0.5f).WithEase(Ease.Linear)) // 0.25..0.75
            .InsertCallback(1.25f, () => log.Add($"call@{GameClock.Time:0.00}"))
            .PrependInterval(0.5f)                                                   // everything 0.5 later
            .WhenDone(() => log.Add("done"));
        Assert.Equal(2.5f, chain.Duration, 5);

        Seconds(0.5);
        Near(0f, t.Position.X);
        // At 0.75 s the content is 0.25 s in: the move is a quarter done, the scale half done, and
        // the inserted value is just about to start.
        Seconds(0.25);
        Near(0.25f, t.Position.X);
        Near(1.5f, t.LocalScale.X);
        Near(0f, value);
        Seconds(0.25);
        Near(0.5f, value);
        Near(2f, t.LocalScale.X);
        Seconds(0.75);
        Assert.Equal(["call@1.75"], log);
        Near(new Vector3(1, 0, 0), t.Position);
        Seconds(0.5);
        Near(new Vector3(1, 0.5f, 0), t.Position);
        Seconds(0.25);
        Near(new Vector3(1, 1, 0), t.Position);
        Assert.Equal(["call@1.75", "done"], log);
        Assert.False(chain.IsAlive);
    }

    [Fact]
    public void Coin_fly_in_shape_scatters_then_lands_and_counts_in_order()
    {
        var origin = new Vector3(0, 0, 0);
        var counter = new Vector3(0, 10, 0);
        var played = new List<int>();
        var landed = new List<(int Coin, double Time)>();
        var coins = new List<NodeTransform>();
        for (var i = 0; i < 8; i++)
        {
            var coin = Node($"coin{i}", origin).Transform;
            coin.LocalScale = Vector3.Zero;
            coins.Add(coin);
            // The callbacks run later and would all see the final value of the shared loop
            // variable, so each coin keeps its own copy.
            var index = i;
            var scatter = origin + new Vector3(i - 4, 1, 0);
            Tweens.Chain()
                .Append(coin.MoveTo(scatter, 0.25f).WhenPlayed(() => played.Add(index)))
                .Join(coin.ScaleTo(1.2f, 0.25f))
                .Append(coin.MoveTo(counter, 0.5f))
                .Join(coin.ScaleTo(1f, 0.5f))
                .WithDelay(i * 0.1f)
                .WhenDone(() => landed.Add((index, GameClock.TimeAsDouble)));
        }

        // Coins start 0.1 s apart, so the first four, with delays of 0 to 0.3 s, have begun.
        Seconds(0.3);
        Assert.Equal([0, 1, 2, 3], played);
        // This makes 1.45 s in total, when the last coin lands: 0.7 s delay plus 0.25 s scatter
        // plus 0.5 s flight.
        Seconds(1.15);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], played);
        Assert.Equal(8, landed.Count);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], landed.Select(l => l.Coin));
        Near(1.45f, (float)landed[^1].Time, 1.5f / 60f);
        foreach (var coin in coins)
        {
            Near(counter, coin.Position);
            Near(Vector3.One, coin.LocalScale);
        }
    }

    [Fact]
    public void Appended_tween_starts_where_the_one_before_ended()
    {
        var t = Node().Transform;
        t.EulerAngles = new Vector3(0, 30, 0);
        Tweens.Chain()
            .Append(t.RotateTo(new Vector3(0, 30, 0), 0.5f, RotationPath.BeyondFullTurn).AsRelative().WithEase(Ease.Linear).WithLoops(3))
            .Append(t.RotateTo(new Vector3(0, 90, 0), 1f, RotationPath.BeyondFullTurn).AsRelative().WithEase(Ease.Linear));
        // Half-way through the first pass from 30 to 60. The second tween then adds its 90 to the
        // 60 where the loop ended, giving 105 at its middle and 150 at its end.
        Seconds(0.25);
        Near(45f, t.EulerAngles.Y, 0.01f);
        Seconds(1.25);
        Near(60f, t.EulerAngles.Y, 0.01f); // three passes of a restart loop end on start + 30
        Seconds(0.5);
        Near(105f, t.EulerAngles.Y, 0.01f);
        Seconds(0.5);
        Near(150f, t.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Looping_chains_replay_their_callbacks_each_pass_and_yoyo_plays_back()
    {
        var t = Node().Transform;
        var calls = 0;
        var restart = Tweens.Chain()
            .Append(t.MoveTo(new Vector3(1, 0, 0), 0.5f).WithEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .WithLoops(3);
        var y = Node("y").Transform;
        Tweens.Chain()
            .Append(y.MoveTo(new Vector3(0, 2, 0), 1f).WithEase(Ease.Linear))
            .WithLoops(2, LoopStyle.Yoyo);
        // The restart chain is half-way through its second pass, with one callback behind it; the
        // yoyo chain is three quarters through its first.
        Seconds(0.75);
        Near(0.5f, t.Position.X);
        Assert.Equal(1, calls);
        Near(1.5f, y.Position.Y);
        // At 1.5 s the restart chain has finished three passes. The yoyo chain is half-way back,
        // at 1, and returns to 0 at 2 s.
        Seconds(0.75);
        Assert.Equal(3, calls);
        Assert.False(restart.IsAlive);
        Near(1f, t.Position.X);
        Near(1f, y.Position.Y);
        Seconds(0.5);
        Near(0f, y.Position.Y);
    }

    [Fact]
    public void A_yoyo_chain_with_an_odd_number_of_passes_ends_exactly_on_its_end()
    {
        var t = Node().Transform;
        var done = 0;
        Tweens.Chain()
            .Append(t.MoveTo(new Vector3(2, 0, 0), 0.5f).WithEase(Ease.Linear).WhenDone(() => done++))
            .Append(t.ScaleTo(2f, 0.5f).WithEase(Ease.Linear))
            .WithLoops(3, LoopStyle.Yoyo);
        // One pass lasts 1 s, so this is 0.25 s into the backward pass: the scale is half undone,
        // and the move, which comes earlier in the chain, has not begun to go back.
        Seconds(1.25);
        Near(new Vector3(1.5f), t.LocalScale);
        Near(2f, t.Position.X);
        Seconds(0.5);
        Near(1f, t.Position.X);
        Seconds(1.25);
        Near(new Vector3(2, 0, 0), t.Position, 1e-5f);
        Near(new Vector3(2), t.LocalScale, 1e-5f);
        Assert.Equal(2, done); // the move reached its end in the first and the third pass
    }

    [Fact]
    public void Nested_chains_and_zero_length_chains()
    {
        var t = Node().Transform;
        var log = new List<string>();
        // The inner chain acts as one item 1 s long, so "c" waits until its interval, callback and
        // move are over.
        Tweens.Chain()
            .AppendCallback(() => log.Add("a"))
            .Append(Tweens.Chain().AppendInterval(0.5f).AppendCallback(() => log.Add("b")).Append(t.MoveTo(Vector3.One, 0.5f)))
            .AppendCallback(() => log.Add("c"));
        // A chain with only a callback has no length, and both runs and logs in the first frame.
        Tweens.Chain().AppendCallback(() => log.Add("now"));
        Host.Step();
        Assert.Equal(["a", "now"], log);
        Seconds(0.5);
        Assert.Equal(["a", "now", "b"], log);
        Seconds(0.5);
        Assert.Equal(["a", "now", "b", "c"], log);
        Near(Vector3.One, t.Position);
    }
}
