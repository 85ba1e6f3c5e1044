using Gloamery.Engine.Documents;

/// <summary>
/// Throw a torch at a character: drag the aim point over the ground while the dotted arc shows the
/// throw, and let go. The torch's first contact decides: the target ("Carl") with the marker on him
/// at the release wins; anything else (the "Sheriff", the ground) fails.
/// </summary>
public class TorchMiniGame : AimedThrowGame
{
    [RequiredLink] public TorchGameThrower torchGameThower = null!;
    [RequiredLink] public ProjectileMovement ProjectileMovement = null!;
    [RequiredLink] public Torch Torch = null!;

    protected override GroundAimDrag? Drag => ProjectileMovement;

    protected override void BeginAiming()
    {
        Torch.torchMiniGame = this;

        ProjectileMovement.Initialize(this);
    }
}
