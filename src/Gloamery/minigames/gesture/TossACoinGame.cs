using System.Collections;
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Rendering;

/// <summary>
/// Toss a coin: a fast upward swipe flicks it into the air; it spins up, falls to the floor and lands
/// face up, the camera follows it and closes in, and the game completes. A slow swipe, or a
/// downward one, does not toss; an upward swipe too slow to toss shows again what to do (the hand's
/// swipe starts over and the banner pulses). It cannot fail.
/// </summary>
public class TossACoinGame : MiniGameBase
{
    /// <summary>Reference pixels upward in one 60 Hz report that make a toss.</summary>
    public const float SwipePixels = 90f;

    /// <summary>Degrees the coin turns about its own z axis at every 60 Hz update of its flight.</summary>
    public const float SpinDegrees = 50f;

    public const float ThrowDelay = 0.25f;
    public const float UpSeconds = 1.5f;
    public const float DownSeconds = 1.25f;
    public const float LandSeconds = 0.1f;
    public const float CloseInSeconds = 0.5f;
    public const float EndingSeconds = 1.5f;
    public const float CloseNearPlane = 0.1f;

    [RequiredLink] public NodeTransform coin = null!;
    [RequiredLink] public NodeTransform hintHand = null!;
    [RequiredLink] public NodeTransform target = null!;
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public AnimationClip throwAnimation = null!;
    [RequiredLink] public CharacterAnimationController aliceAnimator = null!;
    public SceneCamera? camera;
    public bool isStart;

    private TweenChain? _hint;
    private Vector3 _handStart;
    private Vector3 _handScale;
    private float? _levelNearPlane;

    /// <summary>Whether one report's vertical movement is a toss: above 90 reference pixels per 60 Hz frame, upward.</summary>
    public static bool IsToss(float deltaY, float referenceFrames) => deltaY > SwipePixels * referenceFrames;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        canvas.SetActive(true);
        (_handStart, _handScale) = (hintHand.LocalPosition, hintHand.LocalScale);
        StartHint();
        isStart = true;
        camera = SceneCamera.Main;
        MiniGameTouch.Subscribe(null, OnTouchMoved, OnTouchEnded);
    }

    /// <summary>A fast enough upward report tosses the coin; smaller ones, however many, do nothing.</summary>
    public void OnTouchMoved(TouchInput touch)
    {
        if (!IsToss(touch.DeltaScreenPosition.Y, ReferenceFrame.RealFrames))
        {
            return;
        }

        MiniGameTouch.Unsubscribe(null, OnTouchMoved, OnTouchEnded);
        StartRoutine(Toss());
    }

    /// <summary>
    /// The finger lifts without a toss: when it went up as far as a toss's one report, the swipe was
    /// meant but too slow, so the game shows again what to do: the hand's swipe starts over from the
    /// bottom and the instruction pulses.
    /// </summary>
    public void OnTouchEnded(TouchInput touch)
    {
        if (touch.ScreenPosition.Y - touch.FirstScreenPosition.Y <= SwipePixels)
        {
            return;
        }

        StartHint();
        foreach (var instruction in canvas.GetComponentsInChildren<MiniGameInstruction>())
        {
            if (!instruction.Transform.IsChildOf(hintHand))
            {
                instruction.Remind();
            }
        }
    }

    /// <summary>The closing routine: a second and a half later the level's near plane comes back and the game completes.</summary>
    public override void Complete()
    {
        StartRoutine(Closing());
        canvas.SetActive(false);
    }

    protected override void OnWake() => canvas.SetActive(false);

    /// <summary>Every frame while the toss is on (game time): the camera keeps the coin in view.</summary>
    protected override void OnUpdate()
    {
        if (isStart && camera is not null)
        {
            camera.Transform.LookAt(coin.Position);
        }
    }

    /// <summary>The swipe hint from its start: shrink 0.25 s, pause 0.25 s, up to the target's height in 0.75 s, grow back 0.25 s, over and over.</summary>
    private void StartHint()
    {
        _hint?.Kill();
        (hintHand.LocalPosition, hintHand.LocalScale) = (_handStart, _handScale);
        _hint = Tweens.Chain()
            .Append(hintHand.ScaleTo(0.9f, 0.25f))
            .AppendInterval(0.25f)
            .Append(hintHand.MoveYTo(target.Position.Y, 0.75f))
            .Append(hintHand.ScaleTo(1f, 0.25f))
            .WithLoops(-1);
    }

    private IEnumerator Toss()
    {
        _hint?.Kill();
        canvas.SetActive(false);
        MiniGameFeedback.StepPulse();
        aliceAnimator.BeginAnimation(throwAnimation);
        yield return new WaitSeconds(ThrowDelay);

        if (LevelControllerBase.Instance is { IsDestroyed: false } level)
        {
            coin.SetParent(level.Transform, keepWorldPose: true);
        }

        var up = coin.MoveYTo(coin.Position.Y * 2f, UpSeconds).WithEase(Ease.OutSine).WhenUpdated(() =>
        {
            Spin();
            camera?.Transform.LookAt(coin.Position);
        });
        var down = coin.MoveYTo(0.1f, DownSeconds).WithEase(Ease.InSine).WhenUpdated(Spin);
        var land = coin.MoveYTo(0f, LandSeconds).WhenDone(Landed);
        var face = coin.RotateTo(new Vector3(0f, 180f, 0f), LandSeconds);
        Tweens.Chain().Append(up).Append(down).Append(land).Join(face);
    }

    // The spin is set per 60 Hz update: a longer frame turns the coin further, so it spins as fast at 30 fps.
    private void Spin() => coin.Rotate(new Vector3(0f, 0f, SpinDegrees * ReferenceFrame.GameFrames));

    private void Landed()
    {
        MiniGameFeedback.StepPulse();
        isStart = false;
        if (camera is null)
        {
            Complete();
            return;
        }

        var close = Vector3.Lerp(camera.Transform.Position, coin.Position, 0.75f);
        camera.Transform.MoveTo(close, CloseInSeconds).WhenDone(Complete);
        _levelNearPlane ??= camera.NearClip;
        camera.NearClip = CloseNearPlane;
    }

    private IEnumerator Closing()
    {
        yield return new WaitSeconds(EndingSeconds);

        // The level's own near plane comes back before the next stage starts, so it never overrides
        // a near plane that stage sets.
        if (_levelNearPlane is { } near && camera is { IsDestroyed: false })
        {
            camera.NearClip = near;
        }

        base.Complete();
    }
}
