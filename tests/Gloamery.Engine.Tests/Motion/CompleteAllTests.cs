/*
 * Checks Tweens.CompleteAll, which jumps running tweens to their end values at once. Each table
 * row names a setup that Build creates; the test plays it for a while, clears the log, skips, and
 * compares the position, the callbacks and the number of live tweens. It then plays on to show
 * that nothing was left to run. A separate test covers callbacks that would otherwise keep the
 * skip going without end.
 */
using System.Numerics;
using Gloamery.Engine.Motion;
using Xunit;

namespace Gloamery.Engine.Tests.Motion;

/// <summary>The skip's contract: every end value, top-level completion callbacks only, tweens made by them done too.</summary>
public sealed class CompleteAllTests : MotionFixture
{
    /// <summary>
    /// Endless tweens finish the pass they are in. At 1.5 s that is the second pass: Restart ends
    /// at 5, Yoyo is on its way back and ends at 0, and Incremental runs from 5 to 10. A tween made
    /// by a callback is finished in the same skip, hence 8 in those rows.
    /// </summary>
    public static TheoryData<string, double, float, string> Cases => new()
    {
        // case, seconds played before the skip, expected x of the node, expected callbacks during the skip
        { "plain", 0.5, 5f, "done" },
        { "delayed", 0.5, 5f, "done" },
        { "paused", 0.5, 5f, "done" },
        { "chain", 0.5, 5f, "chainDone" },
        { "nestedChain", 0.5, 5f, "chainDone" },
        { "callbackMakesTween", 0.5, 8f, "done,second" },
        { "callbackMakesChain", 0.5, 8f, "done,chainDone" },
        { "endlessRestart", 1.5, 5f, "done" },
        { "endlessYoyoInBackPass", 1.5, 0f, "done" },
        { "endlessIncremental", 1.5, 10f, "done" },
        { "zeroDuration", 0, 5f, "done" },
        { "speedBasedNotStarted", 0, 5f, "done" },
        { "chainWithDestroyedPart", 0.5, 5f, "chainDone" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Complete_all(string kind, double lead, float expectedX, string expectedLog)
    {
        var t = Node().Transform;
        var log = new List<string>();
        Build(kind, t, log, new Vector3(5, 0, 0));
        Seconds(lead);
        // Drops what was logged while playing, such as the chain's "innerPlay", so the comparison
        // covers callbacks from the skip alone.
        log.Clear();

        Tweens.CompleteAll();
        Near(expectedX, t.Position.X);
        Assert.Equal(expectedLog, string.Join(",", log));
        Assert.Equal(0, Tweens.AliveCount);

        // A tween that survived the skip would move the node or log again during these 3 s.
        Seconds(3);
        Near(expectedX, t.Position.X);
        Assert.Equal(expectedLog, string.Join(",", log));
    }

    [Fact]
    public void Callbacks_that_keep_making_tweens_are_cut_off_with_an_error()
    {
        using var capture = new LogCapture();
        var value = 0f;
        // Completing one tween starts the next, so there is no natural end. The skip must give up,
        // log one error and still leave no tween alive.
        void Again() => Tweens.To(() => value, v => value = v, value + 1, 1f).WhenDone(Again);
        Again();
        Tweens.CompleteAll();
        Assert.Single(capture.Errors);
        Assert.Equal(0, Tweens.AliveCount);
    }

    private static void Build(string kind, NodeTransform t, List<string> log, Vector3 target)
    {
        switch (kind)
        {
            case "plain":
                t.MoveTo(target, 1f).WhenDone(() => log.Add("done"));
                break;
            case "delayed":
                t.MoveTo(target, 1f).WithDelay(3f).WhenDone(() => log.Add("done"));
                break;
            case "paused":
                t.MoveTo(target, 1f).WhenDone(() => log.Add("done")).Pause();
                break;
            // The parts log "inner", "innerPlay", "call" and "update", but the expected text holds
            // "chainDone" alone: during a skip the callbacks inside a chain stay silent and just
            // the outermost one reports.
            case "chain":
                Tweens.Chain()
                    .Append(t.MoveTo(new Vector3(2, 0, 0), 1f).WhenDone(() => log.Add("inner")).WhenPlayed(() => log.Add("innerPlay")))
                    .AppendCallback(() => log.Add("call"))
                    .Append(t.MoveTo(target, 1f).WhenUpdated(() => log.Add("update")))
                    .WhenDone(() => log.Add("chainDone"));
                break;
            case "nestedChain":
                Tweens.Chain()
                    .Append(Tweens.Chain().Append(t.MoveTo(target, 1f).WhenDone(() => log.Add("inner"))).AppendCallback(() => log.Add("call")))
                    .WhenDone(() => log.Add("chainDone"));
                break;
            case "callbackMakesTween":
                t.MoveTo(target, 1f).WhenDone(() =>
                {
                    log.Add("done");
                    t.MoveTo(new Vector3(8, 0, 0), 2f).WhenDone(() => log.Add("second"));
                });
                break;
            case "callbackMakesChain":
                t.MoveTo(target, 1f).WhenDone(() =>
                {
                    log.Add("done");
                    Tweens.Chain().AppendInterval(1f).Append(t.MoveTo(new Vector3(8, 0, 0), 2f)).WhenDone(() => log.Add("chainDone"));
                });
                break;
            case "endlessRestart":
                t.MoveTo(target, 1f).WithLoops(-1).WhenDone(() => log.Add("done"));
                break;
            case "endlessYoyoInBackPass":
                t.MoveTo(target, 1f).WithLoops(-1, LoopStyle.Yoyo).WhenDone(() => log.Add("done"));
                break;
            case "endlessIncremental":
                t.MoveTo(target, 1f).WithLoops(-1, LoopStyle.Incremental).WhenDone(() => log.Add("done"));
                break;
            case "speedBasedNotStarted":
                t.MoveTo(target, 0.5f).BySpeed().WhenDone(() => log.Add("done"));
                break;
            case "chainWithDestroyedPart":
                // The joined part loses its target before the first frame. The chain must still
                // bring the other node to 5 and report its end.
                var doomed = new SceneNode("doomed");
                Tweens.Chain()
                    .Append(t.MoveTo(new Vector3(2, 0, 0), 1f))
                    .Join(doomed.Transform.ScaleTo(3f, 1f))
                    .Append(t.MoveTo(target, 1f))
                    .WhenDone(() => log.Add("chainDone"));
                doomed.Destroy();
                break;
            // Serves "zeroDuration", but a misspelt kind would also land here and quietly test a
            // tween of no length.
            default:
                t.MoveTo(target, 0f).WhenDone(() => log.Add("done"));
                break;
        }
    }
}
