/// <summary>
/// Throw a torch at a character: drag the aim point over the ground while the dotted arc shows the
/// throw, and let go. The torch's first contact decides: the target ("Carl") with the marker on him
/// at the release wins; anything else (the "Sheriff", the ground) fails.
/// </summary>
public class TorchMiniGame : AimedThrowGame
{
    public TorchGameThrower? torchGameThower;
    public ProjectileMovement? ProjectileMovement;
    public Torch? Torch;

    protected override GroundAimDrag? Drag => ProjectileMovement;

    protected override void BeginAiming()
    {
        if (Torch is not null)
        {
            Torch.torchMiniGame = this;
        }

        ProjectileMovement?.Initialize(this);
    }
}
