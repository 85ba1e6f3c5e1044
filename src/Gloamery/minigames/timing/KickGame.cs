using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion.Animation;

/// <summary>
/// The kick games: tap while the needle swings through the middle of its dial. A tap outside the
/// window is a weak kick, and the player tries again once the kicker is back at idle; a good kick is
/// the game's <see cref="MiniGameBase.Complete"/>.
/// </summary>
public abstract class KickGame : MiniGameBase
{
    public const float GoodLow = 0.4f;
    public const float GoodHigh = 0.6f;

    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public NodeTransform indicator = null!;
    [RequiredLink] public NodeTransform hintHand = null!;
    public Vector3 minRotate;
    public Vector3 maxRotate;
    [RequiredLink] public AnimationClip weakKick = null!;
    [RequiredLink] public AnimationClip idle = null!;
    [RequiredLink] public CharacterAnimationController characterAnimationController = null!;
    public float currentValue;
    public float elapsedTime;
    public bool isStart;

    /// <summary>Any tap counts; where it lands does not matter.</summary>
    public void OnTouchDown(TouchInput touch)
    {
        switch (TimingNeedle.Judge(ref isStart, canvas, currentValue, GoodLow, GoodHigh))
        {
            case true:
                Complete();
                break;
            case false:
                StartRoutine(TimingNeedle.WeakKick(characterAnimationController, weakKick, idle, canvas, () => isStart = true));
                break;
        }
    }

    /// <summary>The needle goes live, the kicker stands at idle and the hint hand pulses.</summary>
    protected void StartSwinging()
    {
        isStart = true;
        characterAnimationController.BeginAnimation(idle);
        MiniGameHints.Pulse(hintHand);
    }

    /// <summary>Each frame on the game clock: the needle swings while it is live.</summary>
    protected override void OnUpdate()
    {
        if (isStart)
        {
            TimingNeedle.Step(ref elapsedTime, ref currentValue, indicator, minRotate, maxRotate);
        }
    }
}
