using System.Collections;
using System.Globalization;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Gloamery.Engine.Video;

/// <summary>
/// The camera room: tap the monitor that recorded the ghost (a wrong one fails the game at once),
/// then scrub through its night with sideways drags (a marker on a bar and the recording's clock)
/// until the moment the ghost shows; the recording then plays for three seconds and the game
/// completes. The recording and the photo follow the ghost the story chose. Scrubbing moves the
/// marker and the clock only: the picture stays on its still frame until the moment is found.
/// </summary>
public class FindGhostInCamera : MiniGameBase
{
    public const float PixelsPerBar = 700f;
    public const float Window = 0.09f;
    public const float PlaySeconds = 3f;

    /// <summary>The recording's clock runs from 10:00 to 12:00 (seconds of the clock).</summary>
    public const float ClockStart = 600f;
    public const float ClockEnd = 720f;

    [RequiredLink] public Flipbook zorvanneVideo = null!;
    [RequiredLink] public Flipbook exTeacherVideo = null!;
    [RequiredLink] public Sprite zorvannePhoto = null!;
    [RequiredLink] public Sprite exTeacherPhoto = null!;
    [RequiredLink] public UiImage indicatorDone = null!;
    [RequiredLink] public VideoPlayback videoPlayer = null!;
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public SceneNode hint = null!;
    [RequiredLink] public NodeTransform indicator = null!;
    [RequiredLink] public NodeTransform indicatorStart = null!;
    [RequiredLink] public NodeTransform indicatorEnd = null!;
    public float targetTime;
    [RequiredLink] public UiText timeText = null!;
    [RequiredLink] public SceneNode videoUI = null!;
    [RequiredLink] public SceneNode screenChosingUI = null!;
    [RequiredLink] public SceneNode previewRoom = null!;
    [RequiredLink] public SceneNode previewMosaic = null!;
    [RequiredLink] public NodeTransform cameraPosition = null!;
    public OutlineController[] outlineControllers = [];
    public float currentTimeValue;
    public float minTargetTime;
    public float maxTargetTime;
    [RequiredLink] public SoundHolder correctMonitorSound = null!;
    [RequiredLink] public SoundHolder wrongMonitorSound = null!;
    [RequiredLink] public SoundHolder correctFrameOfVideoSound = null!;

    /// <summary>The recording's clock at a scrub value: "10:00" at 0, "11:00" at 0.5, "12:00" at 1.</summary>
    public static string ClockAt(float value)
    {
        var t = ClockStart + ((ClockEnd - ClockStart) * value);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", (int)(t / 60f), (int)(t % 60f));
    }

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        canvas.SetActive(true);
        screenChosingUI.SetActive(true);
        SetOutlines(true);
        MiniGameTouch.Subscribe(OnMonitorTap);
    }

    /// <summary>A tap on a monitor chooses it; taps on anything else do nothing.</summary>
    public void OnMonitorTap(TouchInput touch)
    {
        var monitor = MiniGameRay.Pick<CameraMonitor>(SceneCamera.Main, touch.ScreenPosition);
        if (monitor is null)
        {
            return;
        }

        MiniGameTouch.Unsubscribe(OnMonitorTap);
        MiniGameFeedback.StepPulse();
        SetOutlines(false);
        if (monitor.isCorrect)
        {
            correctMonitorSound.PlaySound(false);
            BeginScrub();
        }
        else
        {
            wrongMonitorSound.PlaySound(false);
            Fail();
        }
    }

    /// <summary>The recording's view: the still frame, the bar at its start and the camera at the monitor.</summary>
    public void BeginScrub()
    {
        currentTimeValue = 0f;
        screenChosingUI.SetActive(false);
        videoUI.SetActive(true);
        videoPlayer.Node.SetActive(true);
        videoPlayer.Play();
        videoPlayer.PlaybackSpeed = 0f;

        previewRoom.SetActive(false);
        previewMosaic.SetActive(false);
        LevelControllerBase.Instance?.MoveCameraTransformByDuration(cameraPosition.Node);

        minTargetTime = targetTime - Window;
        maxTargetTime = targetTime + Window;
        SetMarker(0f);

        // Added during the monitor tap's own began event: the hint handler first hears the next touch.
        MiniGameTouch.Subscribe(OnHintTouch, OnScrub);
    }

    public void OnHintTouch(TouchInput touch)
    {
        hint.SetActive(false);
        MiniGameTouch.Unsubscribe(OnHintTouch);
    }

    /// <summary>The marker and the clock follow the sideways drag; inside the window (borders excluded) the moment is found.</summary>
    public void OnScrub(TouchInput touch)
    {
        currentTimeValue = Math.Clamp(currentTimeValue + (touch.DeltaScreenPosition.X / PixelsPerBar), 0f, 1f);
        SetMarker(currentTimeValue);
        timeText.Text = ClockAt(currentTimeValue);

        if (minTargetTime < currentTimeValue && currentTimeValue < maxTargetTime)
        {
            Complete();
        }
    }

    /// <summary>The recording plays for three seconds while the marker glides on (the clock stands); then the game completes.</summary>
    public override void Complete()
    {
        correctFrameOfVideoSound.PlaySound(false);
        videoPlayer.PlaybackSpeed = 1f;

        MiniGameTouch.Unsubscribe(OnHintTouch, OnScrub);
        MiniGameFeedback.StepPulse();
        StartRoutine(PlayTheMoment(currentTimeValue));
    }

    /// <summary>A wrong monitor: the failure is reported at once, then the outlines and the canvas go.</summary>
    public override void Fail()
    {
        base.Fail();
        SetOutlines(false);
        canvas.SetActive(false);
    }

    /// <summary>On creation: the views stay hidden, and the recording and photo of the ghost the story chose are put in.</summary>
    protected override void OnWake()
    {
        canvas.SetActive(false);
        videoUI.SetActive(false);
        screenChosingUI.SetActive(false);
        var exTeacher = DataManager.GhostType == 0;
        videoPlayer.Flipbook = exTeacher ? exTeacherVideo : zorvanneVideo;

        indicatorDone.Sprite = exTeacher ? exTeacherPhoto : zorvannePhoto;
    }

    private IEnumerator PlayTheMoment(float from)
    {
        var to = targetTime + 0.1f;
        for (var elapsed = 0f; elapsed < PlaySeconds; elapsed += GameClock.DeltaTime)
        {
            SetMarker(from + ((to - from) * elapsed / PlaySeconds));
            yield return null;
        }

        videoPlayer.PlaybackSpeed = 0f;

        canvas.SetActive(false);
        base.Complete();
    }

    private void SetMarker(float fraction)
    {
        indicator.Position = indicator.Position with { X = float.Lerp(indicatorStart.Position.X, indicatorEnd.Position.X, fraction) };
    }

    private void SetOutlines(bool on)
    {
        foreach (var outline in outlineControllers)
        {
            outline?.SetActive(on);
        }
    }
}
