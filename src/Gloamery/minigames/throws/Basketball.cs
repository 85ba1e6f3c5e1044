using Gloamery.Engine.Documents;

/// <summary>
/// Throw a basketball: the thrower winds up and holds; drag the aim point while the dotted arc shows
/// the throw, and let go. Aimed at the basket the ball drops in and the game is won 1.23 s after it
/// enters the net; aimed elsewhere it flies under physics and fails where it lands.
/// </summary>
public class Basketball : AimedThrowGame
{
    [RequiredLink] public BallThrower BallThrower = null!;
    [RequiredLink] public Ball Ball = null!;
    [RequiredLink] public TrajectoryMovement TrajectoryMovement = null!;

    protected override GroundAimDrag? Drag => TrajectoryMovement;

    protected override void BeginAiming()
    {
        Ball.basketball = this;

        TrajectoryMovement.Initialize(this);
    }
}
