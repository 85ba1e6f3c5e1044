using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>
/// The games aimed through the player's phone: the phone view opens over the player's body, dragging
/// turns the phone's camera until the target is framed, and the shutter button takes the picture.
/// Each game names its framing box, its bounds on the turn and what framing the target leads to.
/// </summary>
public abstract class PhoneCameraGame : MiniGameBase
{
    public SceneNode? hintCanvas;
    public SceneNode? dragAndDropHint;
    public SceneNode? clickHint;
    public SceneNode? amber;
    public NodeTransform? cameraHolder;
    public NodeTransform? hintHand;
    public Vector3 startEulerAngles;
    public NodeTransform? target;
    public SceneCamera? miniGameCamera;
    public UIRecordLanaPhone? UIRecordLanaPhone;
    public SceneNode? flashLight;
    public Vector3 lastMousePosition;

    // Whether lastMousePosition is the finger's own: set by its touch, cleared when it lifts.
    private bool _following;

    /// <summary>Screen pixels per degree of turn.</summary>
    protected abstract float TurnDivisor { get; }

    /// <summary>Where in the viewport the target counts as framed.</summary>
    protected abstract ViewportBox FramingBox { get; }

    /// <summary>The bounds on the turn (pitch, yaw in; pitch, yaw out); none turns without limit.</summary>
    protected virtual Func<float, float, (float Pitch, float Yaw)>? TurnLimits => null;

    /// <summary>The sound of the shutter.</summary>
    protected abstract SoundHolder? ShutterSound { get; }

    public void OnTouchBegan(TouchInput touch)
    {
        dragAndDropHint?.SetActive(false);
        lastMousePosition = new Vector3(touch.ScreenPosition, 0f);
        _following = true;
    }

    /// <summary>Turns the view; once the target is framed the aiming ends.</summary>
    public void OnTouchMoved(TouchInput touch)
    {
        if (cameraHolder is not null && target is not null
            && LookAround.Step(cameraHolder, ref lastMousePosition, ref _following, touch.ScreenPosition, TurnDivisor, startEulerAngles.Z, TurnLimits, miniGameCamera, target.Position, FramingBox))
        {
            BeginComplete();
        }
    }

    public void OnTouchEnded(TouchInput touch)
    {
        _following = false;
        dragAndDropHint?.SetActive(true);
    }

    /// <summary>The target is framed: aiming ends, and the game goes on to its shot.</summary>
    public void BeginComplete()
    {
        dragAndDropHint?.SetActive(false);
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        OnFramed();
    }

    /// <summary>What framing the target leads to; by default the shutter waits.</summary>
    protected virtual void OnFramed() => OfferShutter();

    /// <summary>The phone view opens and the holder's angles as it starts are kept.</summary>
    protected void OpenPhone() => startEulerAngles = PhoneView.Open(hintCanvas, UIRecordLanaPhone, cameraHolder, amber);

    /// <summary>The drag starts turning the view.</summary>
    protected void StartAiming()
    {
        _following = false;
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
    }

    /// <summary>The shutter button shows, offered with the pulsing hand; its press takes the picture.</summary>
    protected void OfferShutter()
    {
        UIRecordLanaPhone?.clickButton?.Node.SetActive(true);
        PhoneButton.Offer(UIRecordLanaPhone, clickHint, hintHand, OnShutterPressed);
    }

    protected override void OnWake() =>
        PhoneView.Hide(hintCanvas, UIRecordLanaPhone?.Node, dragAndDropHint, cameraHolder?.Node, clickHint, flashLight);

    private void OnShutterPressed()
    {
        ShutterSound?.PlaySound(false);
        MiniGameFeedback.StepPulse();
        UIRecordLanaPhone?.TakePicture();
        clickHint?.SetActive(false);
        StartRoutine(PhoneButton.Flash(flashLight, Complete));
    }
}
