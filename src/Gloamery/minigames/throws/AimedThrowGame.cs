using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;

/// <summary>
/// The aimed throws: drag the aim point while the dotted arc shows the throw, and let go; the
/// projectile's flight decides. All the game's screens show when it starts and hide at creation; an
/// ending hides what its game lets go (a miss keeps the camera, so the player sees where it went).
/// </summary>
public abstract class AimedThrowGame : MiniGameBase
{
    [RequiredLink] public SceneNode TutorialCanvas = null!;
    [RequiredLink] public SceneNode hintCanvas = null!;
    [RequiredLink] public SceneNode aimObject = null!;
    [RequiredLink] public SceneCamera miniGameCamera = null!;
    [RequiredLink] public SoundHolder throwSound = null!;

    /// <summary>The game's drag of the aim point.</summary>
    protected abstract GroundAimDrag? Drag { get; }

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        SetScreens(true, hintCanvas, TutorialCanvas, miniGameCamera, aimObject);
        BeginAiming();
    }

    /// <summary>Shows or hides the tutorial (the first touch hides it; the scene may call it too).</summary>
    public void EnableTutorialCanvas(bool isEnable) => TutorialCanvas.SetActive(isEnable);

    public override void Complete()
    {
        SetScreens(false, hintCanvas, TutorialCanvas, miniGameCamera);
        base.Complete();
        Drag?.Unsubscribe();
    }

    /// <summary>The camera stays on a miss.</summary>
    public override void Fail()
    {
        SetScreens(false, hintCanvas, TutorialCanvas);
        Drag?.Unsubscribe();
        base.Fail();
    }

    /// <summary>Once the screens are up: the projectile learns its game and the drag starts.</summary>
    protected abstract void BeginAiming();

    protected override void OnWake() => SetScreens(false, hintCanvas, TutorialCanvas, miniGameCamera, aimObject);

    private static void SetScreens(bool shown, SceneNode hintCanvas, SceneNode tutorial, SceneCamera? camera = null, SceneNode? aimObject = null)
    {
        hintCanvas.SetActive(shown);
        camera?.Node.SetActive(shown);
        tutorial.SetActive(shown);
        aimObject?.SetActive(shown);
    }
}
