using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

/// <summary>
/// A hidden footprint that the UV lamp reveals: invisible at first, a faint outline while it is the
/// one searched, and shown in full, with a little pop, when the lamp's lit area (a trigger tagged
/// "CorrectArea") enters it. Found only on entering: the lamp must come to it from outside.
/// </summary>
public class Footprint : Component, ITriggerEnterHandler
{
    public const string LitAreaTag = "CorrectArea";
    public const float HintAlpha = 0.1f;
    public const float RevealSeconds = 0.5f;

    public bool isDone;
    public bool isFindable;

    /// <summary>The pictures of its children, gathered when it is created.</summary>
    public List<SpriteVisual> spriteRenderers = new();

    [RequiredLink] public SoundHolder footprintFoundSound = null!;

    /// <summary>Right after the fixed step that found a collider entering the footprint (game time).</summary>
    public void OnTriggerEnter(CollisionVolume other)
    {
        if (other.Node.Tag == LitAreaTag)
        {
            SetDone();
        }
    }

    /// <summary>Found: once, and only while it is the one searched; it shows in 0.5 s with a sound and a pop.</summary>
    public void SetDone()
    {
        if (isDone || !isFindable)
        {
            return;
        }

        isDone = true;
        MiniGameFeedback.StepPulse();
        foreach (var sprite in spriteRenderers)
        {
            sprite.FadeTo(1f, RevealSeconds);
        }

        footprintFoundSound.PlaySound(false);
        Tweens.Chain()
            .AppendInterval(0.2f)
            .Append(Transform.ScaleTo(Vector3.One * 1.5f, 0.15f))
            .AppendInterval(0.3f)
            .Append(Transform.ScaleTo(Vector3.One, 0.5f))
            .OwnedBy(Transform);
    }

    /// <summary>The faint outline of the footprint being searched.</summary>
    public void Hint() => SetAlpha(HintAlpha);

    protected override void OnWake()
    {
        spriteRenderers = Node.GetComponentsInChildren<SpriteVisual>(includeInactive: true);
        SetAlpha(0f);
    }

    private void SetAlpha(float alpha)
    {
        foreach (var sprite in spriteRenderers)
        {
            sprite.Color = sprite.Color with { A = alpha };
        }
    }
}
