using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>A sugar jar: it tips over the cauldron (60° about its z axis) and pours a stream; the steam fades towards clear white.</summary>
public class SugarPotionItem : TippingPotionItem
{
    public const float TipDegrees = 60f;

    private static readonly Rgba ClearWhite = new(1f, 1f, 1f, 0f);

    public SugarPotionItem()
        : base(TipDegrees, pulseEveryFrame: true)
    {
    }

    protected override Rgba SteamSecondColour(ParticleEffect steam) => ClearWhite;
}
