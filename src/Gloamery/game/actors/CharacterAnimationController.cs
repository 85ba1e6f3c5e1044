using Gloamery.Engine;
using Gloamery.Engine.Motion.Animation;

/// <summary>
/// Plays the clips content passes in on a character's model through two swappable body slots
/// ("Idle1", "Idle2") and two face slots ("FaceIdle1", "FaceIdle2"). A new clip always goes into the
/// slot not on screen and the bool parameter flips, so the model's graph blends over to it; in skip
/// mode the clip replaces the shown slot directly so no blend is left running.
/// </summary>
public class CharacterAnimationController : Component
{
    public const string BodySlot = "Idle";
    public const string FaceSlot = "FaceIdle";
    public const string BodyParameter = "BeginAnimation";
    public const string FaceParameter = "BeginFaceAnimation";
    public const string SpeedParameter = "AnimationSpeed";

    /// <summary>The clip <see cref="BeginIdle"/> plays; the model's default body clip when unset.</summary>
    public AnimationClip? IdleAnimation;

    public ClipAnimator? animator;
    public ClipOverrideSet? animatorOverrideController;

    /// <summary>Which body slot is shown: true slot 2, false slot 1.</summary>
    public bool isFirstIdle;

    /// <summary>Which face slot is shown: true slot 2, false slot 1.</summary>
    public bool isFaceFirstIdle = true;

    public AnimationClip? defaultFaceAnimation;
    public AnimationClip? defaultAnimation;

    private bool _slotsReported;

    public void SetAnimationSpeed(float speed) => animator?.SetFloat(SpeedParameter, speed);

    /// <summary>Blends the body over to <paramref name="clip"/>; in skip mode swaps it in at once.</summary>
    public void BeginAnimation(AnimationClip? clip)
    {
        if (IsSkipping)
        {
            BeginAnimationDirect(clip);
            return;
        }

        var shownWasSecond = isFirstIdle;
        isFirstIdle = !isFirstIdle;
        WriteSlot(BodySlot + (shownWasSecond ? "1" : "2"), clip ?? defaultAnimation);
        animator?.SetBool(BodyParameter, isFirstIdle);
    }

    /// <summary>Replaces the shown body slot's clip (the default body clip when none is given); the slot does not change.</summary>
    public void BeginAnimationDirect(AnimationClip? clip)
    {
        WriteSlot(BodySlot + (isFirstIdle ? "2" : "1"), clip ?? defaultAnimation);
        animator?.SetBool(BodyParameter, isFirstIdle);
    }

    public void BeginIdle() => BeginAnimation(IdleAnimation ?? defaultAnimation);

    /// <summary>As <see cref="BeginAnimation"/> for the face.</summary>
    public void BeginFaceAnimation(AnimationClip? clip)
    {
        if (IsSkipping)
        {
            BeginFaceAnimationDirect(clip);
            return;
        }

        var shownWasSecond = isFaceFirstIdle;
        isFaceFirstIdle = !isFaceFirstIdle;
        WriteSlot(FaceSlot + (shownWasSecond ? "1" : "2"), clip ?? defaultFaceAnimation);
        animator?.SetBool(FaceParameter, isFaceFirstIdle);
    }

    public void BeginFaceAnimationDirect(AnimationClip? clip)
    {
        WriteSlot(FaceSlot + (isFaceFirstIdle ? "2" : "1"), clip ?? defaultFaceAnimation);
        animator?.SetBool(FaceParameter, isFaceFirstIdle);
    }

    public void BeginDefaultFaceAnimation() => BeginFaceAnimation(defaultFaceAnimation);

    private static bool IsSkipping => GameStateController.Instance is { } state && !state.IsDestroyed && state.isSkipped;

    private void WriteSlot(string slot, AnimationClip? clip)
    {
        var overrides = animatorOverrideController;
        if (overrides is null)
        {
            return;
        }

        if (!overrides.Graph.HasSlot(slot))
        {
            if (!_slotsReported)
            {
                _slotsReported = true;
                EngineLog.Error($"The model of '{Node.Name}' has no clip slot '{slot}'; its animator graph '{overrides.Graph.Name}' needs Idle1, Idle2, FaceIdle1 and FaceIdle2.");
            }

            return;
        }

        overrides[slot] = clip;
    }

    protected override void OnWake()
    {
        // The model's animator: the last one below this object, on another object, that has a graph.
        ClipAnimator? found = null;
        foreach (var candidate in Node.GetComponentsInChildren<ClipAnimator>(includeInactive: true))
        {
            if (!ReferenceEquals(candidate.Node, Node) && candidate.Graph is not null)
            {
                found = candidate;
            }
        }

        animator = found;
        if (found is null)
        {
            EngineLog.Warning($"'{Node.Name}' has no animated model below it; its animation verbs do nothing.");
        }
        else
        {
            animatorOverrideController = new ClipOverrideSet(found.Graph!);
            found.Overrides = animatorOverrideController;
            defaultFaceAnimation = animatorOverrideController.Graph.HasSlot(FaceSlot + "1") ? animatorOverrideController[FaceSlot + "1"] : null;
            defaultAnimation = animatorOverrideController.Graph.HasSlot(BodySlot + "1") ? animatorOverrideController[BodySlot + "1"] : null;
        }

        isFirstIdle = false;
        isFaceFirstIdle = true;
    }

    protected override void OnEnable()
    {
        isFirstIdle = false;
        isFaceFirstIdle = true;
    }
}
