using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>
/// Throw a basketball: the thrower winds up and holds; drag the aim point while the dotted arc shows
/// the throw, and let go. Aimed at the basket the ball drops in and the game is won 1.23 s after it
/// enters the net; aimed elsewhere it flies under physics and fails where it lands.
/// </summary>
public class Basketball : MiniGameBase
{
    public BallThrower? BallThrower;
    public Ball? Ball;
    public TrajectoryMovement? TrajectoryMovement;
    public SceneNode? TutorialCanvas;
    public SceneNode? hintCanvas;
    public SceneNode? aimObject;
    public SceneCamera? miniGameCamera;
    public SoundHolder? throwSound;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        ThrowGameScreens.Set(true, hintCanvas, TutorialCanvas, miniGameCamera, aimObject);
        if (Ball is not null)
        {
            Ball.basketball = this;
        }

        TrajectoryMovement?.Initialize(this);
    }

    public void EnableTutorialCanvas(bool isEnable) => TutorialCanvas?.SetActive(isEnable);

    public override void Complete()
    {
        ThrowGameScreens.Set(false, hintCanvas, TutorialCanvas, miniGameCamera);
        base.Complete();
        TrajectoryMovement?.Unsubscribe();
    }

    public override void Fail()
    {
        ThrowGameScreens.Set(false, hintCanvas, TutorialCanvas);
        TrajectoryMovement?.Unsubscribe();
        base.Fail();
    }

    protected override void OnWake() => ThrowGameScreens.Set(false, hintCanvas, TutorialCanvas, miniGameCamera, aimObject);
}
