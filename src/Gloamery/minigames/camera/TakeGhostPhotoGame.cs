using System.Collections;
using BraskTools;
using Gloamery.Engine;

/// <summary>
/// Photograph the ghost with the player's phone: dragging turns the view, held within 30° left and
/// 60° right of where it starts and 0..40° of pitch, until the ghost is framed; then the shutter takes
/// the picture. The scene's music, chosen earlier by the story (a saved flag), starts with the game.
/// The game cannot fail.
/// </summary>
public class TakeGhostPhotoGame : PhoneCameraGame
{
    public const string IsBabySharkKey = "E02_L06_Is_BabyShark";
    public const float Divisor = 5f;
    public const float YawBelowStart = 30f;
    public const float YawAboveStart = 60f;
    public const float PitchFrom = 0f;
    public const float PitchTo = 40f;

    /// <summary>The framing box: 0.42 &lt; x &lt; 0.52, 0.38 &lt; y &lt; 0.62 of the viewport.</summary>
    public static readonly ViewportBox Box = new(0.42f, 0.52f, 0.38f, 0.62f);

    public SceneNode? tripod;
    public SoundHolder? TakePictureSound;
    public AudioController? babyShark;
    public AudioController? rock;

    /// <summary>The playful track instead of the rock one: the saved flag, true only when it is 1.</summary>
    public bool isBabyShark
    {
        get => DataManager.GetBool(IsBabySharkKey, false);
        set => DataManager.SetBool(IsBabySharkKey, value);
    }

    protected override float TurnDivisor => Divisor;

    protected override ViewportBox FramingBox => Box;

    protected override Func<float, float, (float Pitch, float Yaw)>? TurnLimits => Clamp;

    protected override SoundHolder? ShutterSound => TakePictureSound;

    /// <summary>The story's choice of music (bound to a choice's branch).</summary>
    public void SetBabyShark(bool isBabyShark) => this.isBabyShark = isBabyShark;

    /// <summary>Starts the track the story chose. Nothing here stops it.</summary>
    public void PlayMusic() => (isBabyShark ? babyShark : rock)?.Play();

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        OpenPhone();
        tripod?.SetActive(false);
        UIRecordLanaPhone?.clickButton?.Node.SetActive(false);
        StartAiming();
        StartRoutine(MusicNextFrame());
    }

    /// <summary>The phone view closes; the game camera stays where it is (only its holder hides).</summary>
    public override void Complete()
    {
        PhoneView.Close(flashLight, amber, UIRecordLanaPhone?.Node, hintCanvas, cameraHolder?.Node);
        base.Complete();
    }

    // The yaw turns relative to where the holder started (so any start yaw works); the pitch is held absolutely.
    private (float Pitch, float Yaw) Clamp(float pitch, float yaw) =>
        (LookAround.ClampAngle(pitch, PitchFrom, PitchTo), LookAround.ClampAround(yaw, startEulerAngles.Y, YawBelowStart, YawAboveStart));

    private IEnumerator MusicNextFrame()
    {
        yield return null;
        PlayMusic();
    }
}
