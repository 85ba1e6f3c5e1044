using System.Numerics;
using BraskTools;
using BraskTools.Extentions;
using Gloamery.Engine;
using Gloamery.Engine.Motion.Animation;

/// <summary>
/// Kick a door in: tap while the needle swings through the middle of its dial. A tap outside the
/// window is a weak kick, and the player tries again; the kick cannot fail.
/// </summary>
public class DoorCrashGame : MiniGameBase
{
    public const float GoodLow = 0.4f;
    public const float GoodHigh = 0.6f;

    public SceneNode? canvas;
    public NodeTransform? indicator;
    public NodeTransform? hintHand;
    public Vector3 minRotate;
    public Vector3 maxRotate;
    public AnimationClip? weakKick;
    public AnimationClip? idle;
    public CharacterAnimationController? characterAnimationController;
    public float currentValue;
    public float elapsedTime;
    public bool isStart;

    public override void Play(Action Success, Action Fail)
    {
        canvas?.SetActive(true);
        isStart = true;
        characterAnimationController?.BeginAnimation(idle);
        if (hintHand is not null)
        {
            MiniGameHints.Pulse(hintHand);
        }

        MiniGameTouch.Subscribe(OnTouchDown);
        base.Play(Success, Fail);
    }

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

    /// <summary>The door gives at once; the pulse follows the kick's impact. The tap handler stays, and later taps find the flag off.</summary>
    public override void Complete()
    {
        base.Complete();
        this.Invoke(MiniGameFeedback.StepPulse, 0.4f);
    }

    protected override void OnWake() => canvas?.SetActive(false);

    protected override void OnUpdate()
    {
        if (isStart)
        {
            TimingNeedle.Step(ref elapsedTime, ref currentValue, indicator, minRotate, maxRotate);
        }
    }
}
