using System.Collections;
using Gloamery.Engine;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Physics;

/// <summary>
/// The basketball thrower on its model: it winds up and holds the pose (its animator stops 0.37 s into
/// the throw) until the release, which lets the clip finish; the clip's release frame throws the ball.
/// Only a let-go throws: a long frame can carry the clip past its release frame before the hold, and
/// that pass is kept for the let-go, which then throws at once.
/// </summary>
public class BallThrower : Component
{
    public const string ThrowTrigger = "Throw";
    public const float WindUpSeconds = 0.37f;

    public ClipAnimator? animator;
    public Action? OnThrow;

    private bool _letGo;
    private bool _releasePassed;

    /// <summary>The thrower's legs, solid only after the throw (off from creation).</summary>
    public List<CollisionVolume> LegCollArr = new();

    /// <summary>Starts the throw and holds it at the end of the wind-up.</summary>
    public void BeginAnim()
    {
        // A new throw: nothing is let go and no release frame has passed yet.
        _letGo = false;
        _releasePassed = false;
        animator?.SetTrigger(ThrowTrigger);
        StartRoutine(HoldAfterWindUp());
    }

    /// <summary>The player let go: the clip plays on to its release frame, or throws now if it went past it while held.</summary>
    public void LetGo()
    {
        _letGo = true;
        if (animator is not null)
        {
            animator.Enabled = true;
        }

        if (_releasePassed)
        {
            OnThrowTorchEvent();
        }
    }

    /// <summary>Called by the throw clip's event at its release frame (animation time, once per pass); before the let-go it is only noted.</summary>
    public void OnThrowTorchEvent()
    {
        if (!_letGo)
        {
            _releasePassed = true;
            return;
        }

        _releasePassed = false;
        OnThrow?.Invoke();
        foreach (var leg in LegCollArr)
        {
            if (leg is not null)
            {
                leg.Enabled = true;
            }
        }
    }

    protected override void OnWake()
    {
        foreach (var leg in LegCollArr)
        {
            if (leg is not null)
            {
                leg.Enabled = false;
            }
        }
    }

    private IEnumerator HoldAfterWindUp()
    {
        yield return new WaitSeconds(WindUpSeconds);
        if (animator is not null && !_letGo)
        {
            animator.Enabled = false;
        }
    }
}
