using System.Numerics;
using BraskTools;
using BraskTools.Extentions;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>
/// Film or photograph the target with the player's phone: dragging turns the phone's camera until the
/// target is framed. In photo mode the shutter button then takes the picture; in video mode the
/// player presses record before aiming, and once the target is framed the recording runs on for 2 s.
/// The story chooses the mode (a saved flag). The game cannot fail.
/// </summary>
public class RecordLanaGame : MiniGameBase
{
    public const string IsVideoKey = "E02_L04_Record_IsVideo";
    public const float Divisor = 5f;
    public const float RecordingTailSeconds = 2f;

    /// <summary>The framing box: 0.45 &lt; x &lt; 0.55, 0.4 &lt; y &lt; 0.6 of the viewport.</summary>
    public static readonly ViewportBox Box = new(0.45f, 0.55f, 0.4f, 0.6f);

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
    public SoundHolder? recordStartSound;
    public SoundHolder? photoSound;

    /// <summary>Video mode: the saved flag, true only when it is 1.</summary>
    public bool isVideo
    {
        get => DataManager.GetBool(IsVideoKey, false);
        set => DataManager.SetBool(IsVideoKey, value);
    }

    /// <summary>The story's choice of mode (bound to a choice's branch).</summary>
    public void SetVideo(bool isVideo) => this.isVideo = isVideo;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        startEulerAngles = PhoneView.Open(hintCanvas, UIRecordLanaPhone, cameraHolder, amber);
        if (isVideo)
        {
            UIRecordLanaPhone?.BeginRecordVideoGame();
            PhoneButton.Offer(UIRecordLanaPhone, clickHint, hintHand, OnRecordPressed);
            return;
        }

        UIRecordLanaPhone?.clickButton?.Node.SetActive(false);
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
    }

    public void OnTouchBegan(TouchInput touch)
    {
        dragAndDropHint?.SetActive(false);
        lastMousePosition = new Vector3(touch.ScreenPosition, 0f);
    }

    /// <summary>Turns the view without limit; once the target is framed the aiming ends.</summary>
    public void OnTouchMoved(TouchInput touch)
    {
        if (cameraHolder is not null && target is not null
            && LookAround.Step(cameraHolder, ref lastMousePosition, touch.ScreenPosition, Divisor, startEulerAngles.Z, null, miniGameCamera, target.Position, Box))
        {
            BeginComplete();
        }
    }

    public void OnTouchEnded(TouchInput touch) => dragAndDropHint?.SetActive(true);

    /// <summary>The target is framed: aiming ends; the recording runs on for 2 s, or the shutter waits.</summary>
    public void BeginComplete()
    {
        dragAndDropHint?.SetActive(false);
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        if (isVideo)
        {
            this.Invoke(Complete, RecordingTailSeconds);
            return;
        }

        UIRecordLanaPhone?.clickButton?.Node.SetActive(true);
        PhoneButton.Offer(UIRecordLanaPhone, clickHint, hintHand, OnShutterPressed);
    }

    public override void Complete()
    {
        PhoneView.Close(flashLight, amber, miniGameCamera?.Node, UIRecordLanaPhone?.Node, hintCanvas);
        base.Complete();
    }

    protected override void OnWake() =>
        PhoneView.Hide(hintCanvas, UIRecordLanaPhone?.Node, dragAndDropHint, cameraHolder?.Node, clickHint, flashLight);

    private void OnRecordPressed()
    {
        MiniGameFeedback.StepPulse();
        recordStartSound?.PlaySound(false);
        UIRecordLanaPhone?.RecordVideo();
        clickHint?.SetActive(false);
        UIRecordLanaPhone?.clickButton?.Node.SetActive(false);
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
    }

    private void OnShutterPressed()
    {
        photoSound?.PlaySound(false);
        MiniGameFeedback.StepPulse();
        UIRecordLanaPhone?.TakePicture();
        clickHint?.SetActive(false);
        StartRoutine(PhoneButton.Flash(flashLight, Complete));
    }
}
