using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Rendering;

/// <summary>
/// Pick a lock: a tap anywhere puts the pick in; then sideways drags move a marker along a bar, and
/// the lock opens the moment the marker lies within 0.1 of the target mark. The marker keeps its
/// place between drags; a drag that jumps across the window in one report opens nothing. It cannot fail.
/// </summary>
public class LockpickGame : MiniGameBase
{
    /// <summary>Reference pixels of sideways drag for the whole bar.</summary>
    public const float PixelsPerBar = 700f;
    public const float Window = 0.1f;
    public const string PickParameter = "LockPick";

    [RequiredLink] public SceneNode lockPick = null!;
    [RequiredLink] public SceneNode indicatorUI = null!;
    [RequiredLink] public SceneNode clickPhaseHintUI = null!;
    [RequiredLink] public SceneNode lockPickHintUI = null!;
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public NodeTransform indicator = null!;
    [RequiredLink] public NodeTransform indicatorStart = null!;
    [RequiredLink] public NodeTransform indicatorEnd = null!;
    [RequiredLink] public NodeTransform indicatorDone = null!;
    [RequiredLink] public NodeTransform clichPhaseHintImage = null!;
    public float target = 0.7f;
    [RequiredLink] public ClipAnimator lockPickAnimator = null!;
    [RequiredLink] public SoundHolder lockpickSound = null!;
    [RequiredLink] public SoundHolder doorOpenSound = null!;
    public float currentValue;

    /// <summary>Whether a bar value opens the lock: strictly inside the window, computed in single precision as the marker is.</summary>
    public static bool Opens(float value, float target) => target - Window < value && value < target + Window;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        MiniGameTouch.Subscribe(OnTap);
        canvas.SetActive(true);
        clickPhaseHintUI.SetActive(true);
        if (SceneCamera.Main is { } camera)
        {
            var at = MiniGameRay.ScreenPoint(camera, lockPick.Transform.Position);
            clichPhaseHintImage.Position = new Vector3(at, clichPhaseHintImage.Position.Z);
            MiniGameHints.Pulse(clichPhaseHintImage);
        }
    }

    /// <summary>The first tap, anywhere: the pick goes in and the bar appears.</summary>
    public void OnTap(TouchInput touch)
    {
        MiniGameTouch.Unsubscribe(OnTap);
        lockPick.SetActive(true);
        clickPhaseHintUI.SetActive(false);
        MiniGameFeedback.StepPulse();
        lockpickSound.PlaySound(false);
        BeginScrub();
    }

    /// <summary>The bar shows with the marker at its start and the target mark at its fraction; the drag handlers go on.</summary>
    public void BeginScrub()
    {
        indicatorUI.SetActive(true);
        SetX(indicator, 0f);
        SetX(indicatorDone, target);

        // Added during the tap's own began event, this handler first hears the next touch.
        MiniGameTouch.Subscribe(OnScrubBegan, OnScrubMoved, OnScrubEnded);
    }

    /// <summary>The first touch of the scrub phase hides the drag hint, once.</summary>
    public void OnScrubBegan(TouchInput touch)
    {
        lockPickHintUI.SetActive(false);
        MiniGameTouch.Unsubscribe(OnScrubBegan);
    }

    /// <summary>Every frame the finger is down the pick jiggles and the marker follows the sideways drag.</summary>
    public void OnScrubMoved(TouchInput touch)
    {
        lockPickAnimator.SetFloat(PickParameter, 1f);
        currentValue = Math.Clamp(currentValue + (touch.DeltaScreenPosition.X / PixelsPerBar), 0f, 1f);
        SetX(indicator, currentValue);
        if (Opens(currentValue, target))
        {
            Complete();
        }
    }

    public void OnScrubEnded(TouchInput touch) => lockPickAnimator.SetFloat(PickParameter, 0f);

    /// <summary>The lock opens at once: the continuation runs first, then the sound, the pulse and the clean-up.</summary>
    public override void Complete()
    {
        base.Complete();
        doorOpenSound.PlaySound(false);
        MiniGameFeedback.StepPulse();
        MiniGameTouch.Unsubscribe(OnScrubBegan, OnScrubMoved, OnScrubEnded);
        canvas.SetActive(false);
        lockPick.SetActive(false);
    }

    /// <summary>On creation: the canvas, the bar and the tap hint stay hidden until the stage.</summary>
    protected override void OnWake()
    {
        canvas.SetActive(false);
        indicatorUI.SetActive(false);
        clickPhaseHintUI.SetActive(false);
    }

    /// <summary>Puts a bar element at a fraction of the bar (its y and z kept).</summary>
    private void SetX(NodeTransform? element, float fraction)
    {
        if (element is null)
        {
            return;
        }

        var p = element.Position;
        element.Position = p with { X = float.Lerp(indicatorStart.Position.X, indicatorEnd.Position.X, fraction) };
    }
}
