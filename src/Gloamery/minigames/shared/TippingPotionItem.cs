using System.Collections;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;

/// <summary>
/// A potion ingredient that pours by tipping over the cauldron (the sugar jar, the chemical bottle):
/// 2.1 s from the fill point, tipped about its z axis, then upright again and shrinking away over the
/// cauldron, with its stream shown while it pours. Used up, it leaves the table as a plain ingredient
/// does (one back on the shelf read as still to pour). Each kind names its tip, whether the bubbles pulse every frame, the steam's second
/// colour and what moves alongside the tip.
/// </summary>
public abstract class TippingPotionItem : PotionItem
{
    /// <summary>The pouring stream, shown while it pours.</summary>
    public SceneNode? particle;

    private readonly float tipDegrees;
    private readonly bool pulseEveryFrame;

    /// <param name="tipDegrees">The tipped pose's angle about the item's z axis (world Euler angles).</param>
    /// <param name="pulseEveryFrame">A pulse every frame while the bubbles follow, instead of one as the pour starts.</param>
    protected TippingPotionItem(float tipDegrees, bool pulseEveryFrame)
    {
        this.tipDegrees = tipDegrees;
        this.pulseEveryFrame = pulseEveryFrame;
    }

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
            new(world.X, world.Y, tipDegrees), SteamSecondColour(boilingGradientParticle)));
    }

    /// <summary>The colour the steam draws towards as the pour starts; by default the one it has now.</summary>
    protected virtual Rgba SteamSecondColour(ParticleEffect steam) => PreviousMaximum(steam);

    /// <summary>As the item starts to tip (0.1 s into the pour).</summary>
    protected virtual void OnTipping()
    {
    }

    /// <summary>As the item turns upright again.</summary>
    protected virtual void OnTippingBack()
    {
    }

    /// <summary>
    /// The pour: to the fill point (0.1 s), tip to <paramref name="tilt"/> (0.5 s), pour for a second
    /// with the stream on while the water takes the colour, then upright again while it shrinks to
    /// nothing (0.5 s), done when the turn ends. Each wait runs beside its tween, not after it.
    /// </summary>
    private IEnumerator TipAndPour(
        NodeTransform fillPosition,
        MeshVisual renderer,
        List<ParticleEffect> boilingParticles,
        ParticleEffect boilingGradientParticle,
        Action<PotionItem> onDone,
        Vector3 tilt,
        Rgba second)
    {
        Transform.MoveTo(fillPosition.Position, 0.1f);
        yield return new WaitSeconds(0.1f);
        Transform.RotateLocalTo(tilt, 0.5f);
        OnTipping();
        yield return new WaitSeconds(0.5f);
        AddingSound?.PlaySound(false);
        particle?.SetActive(true);
        renderer.ColorTo(potionItemColor, 1f);
        StartRoutine(FollowWater(renderer, boilingParticles, boilingGradientParticle, second, pulseEveryFrame));
        if (!pulseEveryFrame)
        {
            MiniGameFeedback.StepPulse();
        }

        yield return new WaitSeconds(1f);
        AddingSound?.FadeOutStopSound();
        particle?.SetActive(false);
        Transform.ScaleTo(0f, 0.5f);
        OnTippingBack();
        Transform.RotateTo(startRotation, 0.5f).WhenDone(() => Done(onDone));
    }
}
