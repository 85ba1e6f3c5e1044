using System.Collections;
using Gloamery.Engine;

/// <summary>
/// The basketball game's drag: the court runs the other way (up: further along -x; right: towards +z),
/// the thrower winds up first and the finger is taken 0.1 s after the start; the release lets the held
/// throw go on.
/// </summary>
public class TrajectoryMovement : GroundAimDrag
{
    public const float SubscribeDelay = 0.1f;

    public Basketball? basketball;
    public Ball? torch;

    protected override float Forward => -1f;

    protected override SceneNode? AimObject => basketball?.aimObject;

    public void Initialize(Basketball game)
    {
        basketball = game;
        torch = game.Ball;
        if (game.BallThrower is { } thrower)
        {
            thrower.OnThrow += ThowBall;
            thrower.BeginAnim();
        }

        ShowArc();
        StartRoutine(SubscribeLater());
    }

    /// <summary>The thrower's release frame (bound to its OnThrow once).</summary>
    public void ThowBall()
    {
        Release(torch is null ? null : torch.Throw);
        if (basketball?.BallThrower is { } thrower)
        {
            thrower.OnThrow -= ThowBall;
        }
    }

    protected override void HideTutorial() => basketball?.EnableTutorialCanvas(false);

    protected override void StartThrow() => basketball?.BallThrower?.LetGo();

    private IEnumerator SubscribeLater()
    {
        yield return new WaitSeconds(SubscribeDelay);
        Subscribe();
    }
}
