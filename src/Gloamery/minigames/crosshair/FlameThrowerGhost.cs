using System.Collections;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Motion.Animation;

/// <summary>
/// A ghost that flies to its target while the flame thrower burns it. Its health is seconds of
/// exposure to the flame: each burn step takes the frame's time off it, and at none left it burns
/// for a second and is gone. A ghost that reaches its target first reports that instead.
/// </summary>
public class FlameThrowerGhost : Component
{
    /// <summary>Speed of the flight, units per second.</summary>
    public const float Speed = 0.7f;
    public const float BurnSeconds = 1f;

    [RequiredLink] public AnimationClip burnAnimation = null!;
    [RequiredLink] public AnimationClip flyingIdle = null!;
    [RequiredLink] public SceneNode burnParticle = null!;

    /// <summary>Burnt and gone.</summary>
    public bool isBurned { get; private set; }

    /// <summary>Can still be burnt: neither burning nor arrived.</summary>
    public bool isBurnable { get; private set; }

    /// <summary>Where the ghost flies.</summary>
    [RequiredLink] public NodeTransform target = null!;

    public CharacterAnimationController? CharacterAnimationController;
    public Tween? moveTween;
    public Action? OnReached;
    public Action? OnBurned;

    /// <summary>Seconds of exposure the ghost stands.</summary>
    public float health = 2f;

    /// <summary>The flight to the target; arriving unburnt, the ghost can no longer burn and reports.</summary>
    public void BeginMove()
    {
        moveTween = Transform.MoveTo(target.Position, Speed).BySpeed().WhenDone(() =>
        {
            if (!isBurned)
            {
                isBurnable = false;
                OnReached?.Invoke();
            }
        });
    }

    /// <summary>One exposure step: the frame's time off the health; with none left the ghost burns and stops flying.</summary>
    public void Burn()
    {
        if (!isBurnable)
        {
            return;
        }

        health -= GameClock.DeltaTime;
        if (health > 0f)
        {
            return;
        }

        CharacterAnimationController?.BeginAnimation(burnAnimation);
        burnParticle.SetActive(true);
        StopMove();
        isBurnable = false;
        StartRoutine(BurnOut());
    }

    public void StopMove()
    {
        moveTween?.Kill();
        moveTween = null;
    }

    protected override void OnWake()
    {
        CharacterAnimationController = Node.GetComponent<CharacterAnimationController>();
        CharacterAnimationController?.BeginAnimationDirect(flyingIdle);
        burnParticle.SetActive(false);
        isBurned = false;
        isBurnable = true;
    }

    private IEnumerator BurnOut()
    {
        yield return new WaitSeconds(BurnSeconds);
        isBurned = true;
        OnBurned?.Invoke();
        Node.SetActive(false);
    }
}
