using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>A sugar jar: it tips over the cauldron (60° about its z axis) and pours a stream; the steam fades towards clear white.</summary>
public class SugarPotionItem : PotionItem
{
    public const float TipDegrees = 60f;

    /// <summary>The pouring stream, shown while it pours.</summary>
    public SceneNode? particle;

    public override void Fill(
        NodeTransform fillPosition,
        NodeTransform targetPosition,
        NodeTransform centerPosition,
        MeshVisual renderer,
        List<ParticleEffect> boilingParticles,
        ParticleEffect boilingGradientParticle,
        Action<PotionItem> OnDone)
    {
        isClickable = false;
        var world = Transform.EulerAngles;
        StartRoutine(TipAndPour(fillPosition, renderer, boilingParticles, boilingGradientParticle, OnDone,
            new(world.X, world.Y, TipDegrees), particle, SugarSecondColour, pulseEveryFrame: true));
    }
}
