using BraskTools;
using BraskTools.Extentions;
using Gloamery.Engine;
using Gloamery.Engine.Documents;

/// <summary>
/// Film or photograph the target with the player's phone: dragging turns the phone's camera until the
/// target is framed. In photo mode the shutter button then takes the picture; in video mode the
/// player presses record before aiming, and once the target is framed the recording runs on for 2 s.
/// The story chooses the mode (a saved flag). The game cannot fail.
/// </summary>
public class RecordLanaGame : PhoneCameraGame
{
    public const string IsVideoKey = "E02_L04_Record_IsVideo";
    public const float Divisor = 5f;
    public const float RecordingTailSeconds = 2f;

    /// <summary>The framing box: 0.45 &lt; x &lt; 0.55, 0.4 &lt; y &lt; 0.6 of the viewport.</summary>
    public static readonly ViewportBox Box = new(0.45f, 0.55f, 0.4f, 0.6f);

    [RequiredLink] public SoundHolder recordStartSound = null!;
    [RequiredLink] public SoundHolder photoSound = null!;

    /// <summary>Video mode: the saved flag, true only when it is 1.</summary>
    public bool isVideo
    {
        get => DataManager.GetBool(IsVideoKey, false);
        set => DataManager.SetBool(IsVideoKey, value);
    }

    protected override float TurnDivisor => Divisor;

    protected override ViewportBox FramingBox => Box;

    protected override SoundHolder? ShutterSound => photoSound;

    /// <summary>The story's choice of mode (bound to a choice's branch).</summary>
    public void SetVideo(bool isVideo) => this.isVideo = isVideo;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        OpenPhone();
        if (isVideo)
        {
            UIRecordLanaPhone?.BeginRecordVideoGame();
            PhoneButton.Offer(UIRecordLanaPhone, clickHint, hintHand, OnRecordPressed);
            return;
        }

        UIRecordLanaPhone?.clickButton?.Node.SetActive(false);
        StartAiming();
    }

    public override void Complete()
    {
        PhoneView.Close(flashLight, amber, miniGameCamera?.Node, UIRecordLanaPhone?.Node, hintCanvas);
        base.Complete();
    }

    /// <summary>The recording runs on for 2 s; a photo waits for the shutter.</summary>
    protected override void OnFramed()
    {
        if (isVideo)
        {
            this.Invoke(Complete, RecordingTailSeconds);
            return;
        }

        OfferShutter();
    }

    private void OnRecordPressed()
    {
        MiniGameFeedback.StepPulse();
        recordStartSound.PlaySound(false);
        UIRecordLanaPhone?.RecordVideo();
        clickHint?.SetActive(false);
        UIRecordLanaPhone?.clickButton?.Node.SetActive(false);
        StartAiming();
    }
}
