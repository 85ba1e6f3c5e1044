using System.Collections;
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>
/// Photograph the ghost with the player's phone: dragging turns the view, held within 30° left and
/// 60° right of where it starts and 0..40° of pitch, until the ghost is framed; then the shutter takes
/// the picture. The scene's music, chosen earlier by the story (a saved flag), starts with the game.
/// The game cannot fail.
/// </summary>
public class TakeGhostPhotoGame : MiniGameBase
{
    public const string IsBabySharkKey = "E02_L06_Is_BabyShark";
    public const float Divisor = 5f;
    public const float YawBelowStart = 30f;
    public const float YawAboveStart = 60f;
    public const float PitchFrom = 0f;
    public const float PitchTo = 40f;

    /// <summary>The framing box: 0.42 &lt; x &lt; 0.52, 0.38 &lt; y &lt; 0.62 of the viewport.</summary>
    public static readonly ViewportBox Box = new(0.42f, 0.52f, 0.38f, 0.62f);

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
    public SceneNode? tripod;
    public Vector3 lastMousePosition;
    public SoundHolder? TakePictureSound;
    public AudioController? babyShark;
    public AudioController? rock;

    /// <summary>The playful track instead of the rock one: the saved flag, true only when it is 1.</summary>
    public bool isBabyShark
    {
        get => DataManager.GetBool(IsBabySharkKey, false);
        set => DataManager.SetBool(IsBabySharkKey, value);
    }

    /// <summary>The story's choice of music (bound to a choice's branch).</summary>
    public void SetBabyShark(bool isBabyShark) => this.isBabyShark = isBabyShark;

    /// <summary>Starts the track the story chose. Nothing here stops it.</summary>
    public void PlayMusic() => (isBabyShark ? babyShark : rock)?.Play();

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        startEulerAngles = PhoneView.Open(hintCanvas, UIRecordLanaPhone, cameraHolder, amber);
        tripod?.SetActive(false);
        UIRecordLanaPhone?.clickButton?.Node.SetActive(false);
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        StartRoutine(MusicNextFrame());
    }

    public void OnTouchBegan(TouchInput touch)
    {
        dragAndDropHint?.SetActive(false);
        lastMousePosition = new Vector3(touch.ScreenPosition, 0f);
    }

    public void OnTouchMoved(TouchInput touch)
    {
        if (cameraHolder is not null && target is not null
            && LookAround.Step(cameraHolder, ref lastMousePosition, touch.ScreenPosition, Divisor, startEulerAngles.Z, Clamp, miniGameCamera, target.Position, Box))
        {
            BeginComplete();
        }
    }

    public void OnTouchEnded(TouchInput touch) => dragAndDropHint?.SetActive(true);

    /// <summary>The ghost is framed: aiming ends and the shutter waits.</summary>
    public void BeginComplete()
    {
        dragAndDropHint?.SetActive(false);
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        UIRecordLanaPhone?.clickButton?.Node.SetActive(true);
        PhoneButton.Offer(UIRecordLanaPhone, clickHint, hintHand, OnShutterPressed);
    }

    /// <summary>The phone view closes; the game camera stays where it is (only its holder hides).</summary>
    public override void Complete()
    {
        PhoneView.Close(flashLight, amber, UIRecordLanaPhone?.Node, hintCanvas, cameraHolder?.Node);
        base.Complete();
    }

    protected override void OnWake() =>
        PhoneView.Hide(hintCanvas, UIRecordLanaPhone?.Node, dragAndDropHint, cameraHolder?.Node, clickHint, flashLight);

    // The yaw turns relative to where the holder started (so any start yaw works); the pitch is held absolutely.
    private (float Pitch, float Yaw) Clamp(float pitch, float yaw) =>
        (LookAround.ClampAngle(pitch, PitchFrom, PitchTo), LookAround.ClampAround(yaw, startEulerAngles.Y, YawBelowStart, YawAboveStart));

    private IEnumerator MusicNextFrame()
    {
        yield return null;
        PlayMusic();
    }

    private void OnShutterPressed()
    {
        TakePictureSound?.PlaySound(false);
        MiniGameFeedback.StepPulse();
        UIRecordLanaPhone?.TakePicture();
        clickHint?.SetActive(false);
        StartRoutine(PhoneButton.Flash(flashLight, Complete));
    }
}
