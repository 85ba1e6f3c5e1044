using Gloamery.Engine;

/// <summary>The torch game's drag (up: further along +x; right: towards -z). The finger is taken at once; the release triggers the throw clip.</summary>
public class ProjectileMovement : GroundAimDrag
{
    public TorchMiniGame? torchMiniGame;
    public Torch? torch;

    protected override float Forward => 1f;

    protected override SceneNode? AimObject => torchMiniGame?.aimObject;

    /// <summary>Takes the game's torch, waits for the thrower's release, shows the arc and takes the finger at once.</summary>
    public void Initialize(TorchMiniGame game)
    {
        torchMiniGame = game;
        torch = game.Torch;
        if (game.torchGameThower is { } thrower)
        {
            thrower.OnThrow += ThowTorch;
        }

        ShowArc();
        Subscribe();
    }

    /// <summary>The thrower's release frame (bound to its OnThrow once).</summary>
    public void ThowTorch()
    {
        Release(torch is null ? null : torch.Throw);
        if (torchMiniGame?.torchGameThower is { } thrower)
        {
            thrower.OnThrow -= ThowTorch;
        }
    }

    protected override void HideTutorial() => torchMiniGame?.EnableTutorialCanvas(false);

    protected override void StartThrow() => torchMiniGame?.torchGameThower?.PlayThrowAnim();
}
