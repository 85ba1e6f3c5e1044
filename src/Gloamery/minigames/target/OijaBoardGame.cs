using System.Collections;
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;

/// <summary>
/// The seance: the talking board lies under a folded cover; drag each half of the cover sideways to
/// turn it open. A half that is turned far enough swings fully open by itself. Half a second after
/// both are open the game completes. It cannot fail.
/// </summary>
public class OijaBoardGame : MiniGameBase
{
    /// <summary>Reference pixels of sideways drag per degree of turn.</summary>
    public const float PixelsPerDegree = 2.5f;
    public const float EndingSeconds = 0.5f;

    [RequiredLink] public OijaBoardPart oijoboardPartLeft = null!;
    [RequiredLink] public OijaBoardPart oijoboardPartRight = null!;
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public SceneNode hintUI = null!;
    [RequiredLink] public NodeTransform hintHand = null!;
    public Tween? hintSequence;
    public SceneCamera? camera;
    public OijaBoardPart? currentOijoBoard;
    public Vector3 lastMousePos;
    public bool isHintActive;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        camera = SceneCamera.Main;
        canvas.SetActive(true);
        Hint();
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
    }

    /// <summary>The hand moves from the first closed half's touch point to its target, restarting, unless it already runs.</summary>
    public void Hint()
    {
        if (isHintActive)
        {
            return;
        }

        var half = oijoboardPartLeft.isDone ? oijoboardPartRight : oijoboardPartLeft;
        if (camera is null)
        {
            return;
        }

        isHintActive = true;
        hintUI.SetActive(true);
        hintSequence?.Kill();
        hintSequence = MiniGameHints.HandLoop(hintHand, MiniGameRay.ScreenPoint(camera, half.touchPosition.Position),
            MiniGameRay.ScreenPoint(camera, half.targetPosition.Position), thereAndBack: false);
    }

    /// <summary>Takes the closed half under the finger.</summary>
    public void OnTouchBegan(TouchInput touch)
    {
        var half = MiniGameRay.Pick<OijaBoardPart>(camera, touch.ScreenPosition);
        if (half is null || half.isDone || !(ReferenceEquals(half, oijoboardPartLeft) || ReferenceEquals(half, oijoboardPartRight)))
        {
            return;
        }

        hintSequence?.Kill();
        hintSequence = null;
        hintUI.SetActive(false);
        isHintActive = false;
        currentOijoBoard = half;
        lastMousePos = new Vector3(touch.ScreenPosition, 0f);
    }

    /// <summary>The held half turns with the sideways drag until it is open; both open completes the game.</summary>
    public void OnTouchMoved(TouchInput touch)
    {
        var half = currentOijoBoard;

        // An open half swings to its open pose by itself; the finger no longer turns it (a resting
        // finger would otherwise clamp the right half, open at 0, back to 180: shut).
        if (half is null || half.isDone)
        {
            return;
        }

        half.TurnBy(touch.ScreenPosition.X - lastMousePos.X);
        lastMousePos = new Vector3(touch.ScreenPosition, 0f);
        if (!half.CheckDone())
        {
            return;
        }

        half.Open();
        MiniGameFeedback.StepPulse();
        if (oijoboardPartLeft.isDone && oijoboardPartRight.isDone)
        {
            Complete();
        }
    }

    /// <summary>The half is let go; the hint comes back while a half is still closed.</summary>
    public void OnTouchEnded(TouchInput touch)
    {
        currentOijoBoard = null;
        if (!(oijoboardPartLeft.isDone && oijoboardPartRight.isDone))
        {
            Hint();
        }
    }

    /// <summary>The handlers come off; the continuation runs half a second later. The canvas stays.</summary>
    public override void Complete()
    {
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        StartRoutine(Ending());
    }

    /// <summary>On creation: the canvas and the hint stay hidden until the stage.</summary>
    protected override void OnWake()
    {
        canvas.SetActive(false);
        hintUI.SetActive(false);
    }

    private IEnumerator Ending()
    {
        yield return new WaitSeconds(EndingSeconds);
        base.Complete();
    }
}
