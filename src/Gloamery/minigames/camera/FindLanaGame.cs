using System.Collections;
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;

/// <summary>
/// Look out of the window for the target: dragging turns the view (yaw −140..40°, pitch −40..40°)
/// until the point above the target is centred; then the camera closes in on it for 2 s, covering
/// half the way in the first second. The game cannot fail.
/// </summary>
public class FindLanaGame : MiniGameBase
{
    public const float Divisor = 10f;
    public const float YawFrom = -140f;
    public const float YawTo = 40f;
    public const float PitchFrom = -40f;
    public const float PitchTo = 40f;
    public const float CloseInSeconds = 2f;

    /// <summary>The centring box: 0.415 &lt; x, y &lt; 0.585 of the viewport.</summary>
    public static readonly ViewportBox Box = new(0.415f, 0.585f, 0.415f, 0.585f);

    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public SceneNode hintHand = null!;
    [RequiredLink] public SceneNode hintText = null!;
    [RequiredLink] public NodeTransform cameraHolder = null!;
    public Vector3 startEulerAngles;
    [RequiredLink] public NodeTransform target = null!;
    [RequiredLink] public SceneCamera miniGameCamera = null!;
    [RequiredLink] public SceneNode windowOutline = null!;

    /// <summary>The framing point: the target's position when the game starts, one unit up.</summary>
    public Vector3 targetPos;

    public Vector3 lastMousePosition;

    // Whether lastMousePosition is the finger's own: set by its touch, cleared when it lifts.
    private bool _following;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        canvas.SetActive(true);
        hintHand.SetActive(true);
        hintText.SetActive(true);
        windowOutline.SetActive(true);
        targetPos = target.Position + Vector3.UnitY;
        startEulerAngles = cameraHolder.LocalEulerAngles;
        _following = false;
        cameraHolder.Node.SetActive(true);
        miniGameCamera.Node.SetActive(true);
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
    }

    public void OnTouchBegan(TouchInput touch)
    {
        hintHand.SetActive(false);
        lastMousePosition = new Vector3(touch.ScreenPosition, 0f);
        _following = true;
    }

    public void OnTouchMoved(TouchInput touch)
    {
        if (LookAround.Step(cameraHolder, ref lastMousePosition, ref _following, touch.ScreenPosition, Divisor, startEulerAngles.Z, Clamp, miniGameCamera, targetPos, Box))
        {
            windowOutline.SetActive(false);
            Complete();
        }
    }

    public void OnTouchEnded(TouchInput touch)
    {
        _following = false;
        hintHand.SetActive(true);
    }

    /// <summary>Centred: aiming ends, and the report follows the 2 s closing-in.</summary>
    public override void Complete()
    {
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        MiniGameFeedback.StepPulse();
        canvas.SetActive(false);
        StartRoutine(CloseIn());
    }

    protected override void OnWake()
    {
        canvas.SetActive(false);
        hintHand.SetActive(false);
        hintText.SetActive(false);
        cameraHolder.Node.SetActive(false);
        windowOutline.SetActive(false);
    }

    private static (float Pitch, float Yaw) Clamp(float pitch, float yaw) =>
        (LookAround.ClampAngle(pitch, PitchFrom, PitchTo), LookAround.ClampAngle(yaw, YawFrom, YawTo));

    // Half the way to the framing point in the first second, then held; the view turns toward the
    // point as it goes (a linear blend of directions, normalised by the look rotation).
    private IEnumerator CloseIn()
    {
        var camera = miniGameCamera.Transform;
        var from = camera.Position;
        var forward = camera.Forward;
        var middle = (from + targetPos) * 0.5f;
        var elapsed = 0f;
        while (elapsed < CloseInSeconds)
        {
            yield return null;
            elapsed += GameClock.DeltaTime;
            var s = Math.Clamp(elapsed / (CloseInSeconds * 0.5f), 0f, 1f);
            camera.Position = from + ((middle - from) * s);
            var look = forward + (((targetPos - camera.Position) - forward) * s);
            if (look.LengthSquared() > 1e-12f)
            {
                camera.Rotation = EulerAngles.LookRotation(look, Vector3.UnitY);
            }
        }

        base.Complete();
    }
}
