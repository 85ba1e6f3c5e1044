using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// The phone-camera overlay of the phone mini-games: the camera button (shutter, or record in video
/// mode), the recording mark and the elapsed recording time as mm:ss.
/// </summary>
public class UIRecordLanaPhone : Component
{
    /// <summary>The camera button; the games add their click listeners to it.</summary>
    public UiButton? clickButton;

    /// <summary>The button's picture while recording.</summary>
    public Sprite? recButtonSprite;

    /// <summary>The recording mark.</summary>
    public SceneNode? recImage;

    /// <summary>The button's picture in video mode, before recording.</summary>
    public Sprite? buttonRecImage;

    /// <summary>The elapsed recording time.</summary>
    public UiText? timeText;

    public bool isRec;

    /// <summary>Seconds recorded (game time).</summary>
    public float elapsedTime;

    // The whole second on show, so the text is rebuilt once a second rather than every frame.
    private int _shown = -1;

    /// <summary>The button takes the look of the video mode.</summary>
    public void BeginRecordVideoGame() => ShowOnButton(buttonRecImage);

    /// <summary>Recording starts: the time and the mark show, the button its recording look, and it stops listening.</summary>
    public void RecordVideo()
    {
        timeText?.Node.SetActive(true);
        recImage?.SetActive(true);
        ShowOnButton(recButtonSprite);
        clickButton?.OnClick.RemoveAllListeners();
        isRec = true;
    }

    /// <summary>The picture is taken: the button stops listening.</summary>
    public void TakePicture() => clickButton?.OnClick.RemoveAllListeners();

    /// <summary>Whole minutes and whole seconds within the minute, two digits each: 7.8 s reads 00:07.</summary>
    public static string FormatElapsed(float seconds)
    {
        var whole = (int)MathF.Floor(MathF.Max(0f, seconds));
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Every frame while recording, on game time: the elapsed time grows and is shown.</summary>
    protected override void OnUpdate()
    {
        if (!isRec)
        {
            return;
        }

        elapsedTime += GameClock.DeltaTime;
        var whole = (int)MathF.Floor(elapsedTime);
        if (timeText is not null && whole != _shown)
        {
            _shown = whole;
            timeText.Text = FormatElapsed(elapsedTime);
        }
    }

    private void ShowOnButton(Sprite? sprite)
    {
        if (clickButton?.Node.GetComponent<UiImage>() is { } image)
        {
            image.Sprite = sprite;
        }
    }
}
