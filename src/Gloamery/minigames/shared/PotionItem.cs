using System.Collections;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

/// <summary>
/// An ingredient on the potion game's shelf. Dropped on the cauldron it pours itself in
/// (<see cref="Fill"/>: a plain item sinks in; a <see cref="TippingPotionItem"/> tips over), the water takes its colour
/// and the bubbles follow the water; dropped anywhere else it flies back (<see cref="GoBack"/>).
/// </summary>
public class PotionItem : Component
{
    /// <summary>How long the bubbles follow the water's colour after a pour starts.</summary>
    public const float FollowSeconds = 1f;

    public bool isCorrect;
    public bool isClickable = true;
    public bool isDone;
    public Vector3 startPosition;
    public Quaternion startRotation;
    public Rgba potionItemColor;
    public UIPotionItem? UIPotionItem;
    public SoundHolder? AddingSound;

    /// <summary>The item's own collider, taken when it wakes.</summary>
    public CollisionVolume? Collider { get; private set; }

    /// <summary>
    /// Pours the item into the cauldron: the plain kind moves to the fill point, down to the way point
    /// above the water, then into the water's centre shrinking away while the water takes its colour
    /// (1.6 s); when done it sets <see cref="isDone"/> and calls <paramref name="OnDone"/>.
    /// </summary>
    public virtual void Fill(
        NodeTransform fillPosition,
        NodeTransform targetPosition,
        NodeTransform centerPosition,
        MeshVisual renderer,
        List<ParticleEffect> boilingParticles,
        ParticleEffect boilingGradientParticle,
        Action<PotionItem> OnDone)
    {
        isClickable = false;
        StartRoutine(FollowWater(renderer, boilingParticles, boilingGradientParticle, PreviousMaximum(boilingGradientParticle), pulseEveryFrame: false));
        Tweens.Chain()
            .Append(Transform.MoveTo(fillPosition.Position, 0.1f))
            .Append(Transform.MoveTo(targetPosition.Position, 0.5f).WhenDone(() =>
            {
                MiniGameFeedback.StepPulse();
                AddingSound?.PlaySound(false);
            }))
            .Append(Transform.MoveTo(centerPosition.Position, 1f))
            .Join(renderer.ColorTo(potionItemColor, 1f))
            .Join(Transform.ScaleTo(0f, 1f).WhenDone(() => Done(OnDone)));
    }

    /// <summary>Flies back to the shelf pose in 0.1 s; pickable (collider on) again only when back, then <paramref name="OnComplete"/>.</summary>
    public void GoBack(Action OnComplete)
    {
        isClickable = false;
        Tweens.Chain()
            .Append(Transform.MoveTo(startPosition, 0.1f))
            .Join(Transform.RotateTo(startRotation, 0.1f).WhenDone(() =>
            {
                isClickable = true;
                if (Collider is not null)
                {
                    Collider.Enabled = true;
                }

                OnComplete();
            }));
    }

    /// <summary>
    /// The bubbles follow the water for a second, one step a frame: their start colours take the water's
    /// colour (keeping their own alpha), and the steam draws each particle's colour between the water's
    /// and <paramref name="second"/>.
    /// </summary>
    protected IEnumerator FollowWater(MeshVisual renderer, List<ParticleEffect> boilingParticles, ParticleEffect boilingGradientParticle, Rgba second, bool pulseEveryFrame)
    {
        var ramp = boilingGradientParticle.ColorOverLifetime ??= ColorRamp.Between(Rgba.White, Rgba.White);
        boilingGradientParticle.ColorOverLifetimeAtRandom = true;
        var elapsed = 0f;
        while (elapsed < FollowSeconds)
        {
            var water = renderer.Material.Color;
            for (var i = 0; i < boilingParticles.Count; i++)
            {
                var bubbles = boilingParticles[i];
                bubbles.StartColor = water.WithAlpha(bubbles.StartColor.A);
            }

            SetTwoColours(ramp, water, second);
            if (pulseEveryFrame)
            {
                MiniGameFeedback.StepPulse();
            }

            yield return null;
            elapsed += GameClock.DeltaTime;
        }
    }

    /// <summary>The steam's second colour as it is now (the plain and chemical pours keep it).</summary>
    protected static Rgba PreviousMaximum(ParticleEffect steam) =>
        steam.ColorOverLifetime is { Keys.Count: > 0 } ramp ? ramp.Keys[^1].Color : Rgba.White;

    protected void Done(Action<PotionItem> onDone)
    {
        isDone = true;
        onDone(this);
    }

    protected override void OnWake() => Collider = GetComponent<CollisionVolume>();

    /// <summary>The shelf pose, on the item's first frame.</summary>
    protected override void OnStart()
    {
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
    }

    private static void SetTwoColours(ColorRamp ramp, Rgba first, Rgba second)
    {
        var keys = ramp.Keys;
        if (keys.Count != 2)
        {
            keys.Clear();
            keys.Add(new RampKey(0f, first));
            keys.Add(new RampKey(1f, second));
            return;
        }

        keys[0] = new RampKey(0f, first);
        keys[1] = new RampKey(1f, second);
    }
}
