using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>
/// Throw a torch at a character: drag the aim point over the ground while the dotted arc shows the
/// throw, and let go. The torch's first contact decides: the target ("Carl") with the marker on him
/// at the release wins; anything else (the "Sheriff", the ground) fails.
/// </summary>
public class TorchMiniGame : MiniGameBase
{
    public TorchGameThrower? torchGameThower;
    public ProjectileMovement? ProjectileMovement;
    public SceneNode? TutorialCanvas;
    public SceneNode? hintCanvas;
    public Torch? Torch;
    public SceneNode? aimObject;
    public SceneCamera? miniGameCamera;
    public SoundHolder? throwSound;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        ThrowGameScreens.Set(true, hintCanvas, TutorialCanvas, miniGameCamera, aimObject);
        if (Torch is not null)
        {
            Torch.torchMiniGame = this;
        }

        ProjectileMovement?.Initialize(this);
    }

    /// <summary>Shows or hides the tutorial (the first touch hides it; the scene may call it too).</summary>
    public void EnableTutorialCanvas(bool isEnable) => TutorialCanvas?.SetActive(isEnable);

    public override void Complete()
    {
        ThrowGameScreens.Set(false, hintCanvas, TutorialCanvas, miniGameCamera);
        base.Complete();
        ProjectileMovement?.Unsubscribe();
    }

    /// <summary>The camera stays on a miss, so the player sees where the torch went.</summary>
    public override void Fail()
    {
        ThrowGameScreens.Set(false, hintCanvas, TutorialCanvas);
        ProjectileMovement?.Unsubscribe();
        base.Fail();
    }

    protected override void OnWake() => ThrowGameScreens.Set(false, hintCanvas, TutorialCanvas, miniGameCamera, aimObject);
}
