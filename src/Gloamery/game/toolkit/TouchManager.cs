using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;

namespace BraskTools;

/// <summary>
/// The game's single-finger input: polls the engine's first touch once per frame (in its per-frame
/// callback, after the input phase), keeps one record up to date and raises began, moved or ended.
/// Screens suspend it by clearing <see cref="isActive"/>; while suspended nothing is read or raised.
/// </summary>
public class TouchManager : Component
{
    public static TouchManager? Instance;

    public TouchInput _touch = new() { Phase = TouchInput.TouchPhase.NotActive };

    /// <summary>Polling switch: while false nothing is read and nothing is raised.</summary>
    public bool isActive = true;

    public TouchEvent? onTouchBegan;
    public TouchEvent? onTouchMoved;
    public TouchEvent? onTouchEnded;

    /// <summary>Raised right after <see cref="onTouchBegan"/>.</summary>
    public Action? OnTouch;

    // The engine frame at which the touch the record follows began; a touch that began while input
    // was suspended is a new touch, not a move of the old one.
    private long _touchStartFrame = -1;

    private bool _resumeAtLift;

    /// <summary>Reads the finger into the record (the polling step); no events.</summary>
    public void Poll()
    {
        var finger = Touches.Primary;
        switch (finger.Phase)
        {
            case FingerPhase.None:
                _touch.Phase = TouchInput.TouchPhase.NotActive;
                return;
            case FingerPhase.Ended or FingerPhase.Cancelled:
                _touch.Phase = TouchInput.TouchPhase.Ended;
                _touchStartFrame = -1;
                return;
        }

        var screen = finger.Position;
        var world = ToWorld(screen);
        if (finger.Phase == FingerPhase.Began || finger.StartFrame != _touchStartFrame)
        {
            _touchStartFrame = finger.StartFrame;
            _touch.Phase = TouchInput.TouchPhase.Started;
            _touch.FirstScreenPosition = screen;
            _touch.ScreenPosition = screen;
            _touch.FirstWorldPosition = world;
            _touch.WorldPosition = world;
            return;
        }

        _touch.Phase = TouchInput.TouchPhase.Moved;
        _touch.DeltaScreenPosition = screen - _touch.ScreenPosition;
        _touch.DeltaWorldPosition = world - _touch.WorldPosition;
        _touch.ScreenPosition = screen;
        _touch.WorldPosition = world;
    }

    /// <summary>Raises the event of the record's phase with a copy of the record.</summary>
    public void Raise()
    {
        switch (_touch.Phase)
        {
            case TouchInput.TouchPhase.Started:
                onTouchBegan?.Invoke(_touch);
                OnTouch?.Invoke();
                break;
            case TouchInput.TouchPhase.Moved:
                onTouchMoved?.Invoke(_touch);
                break;
            case TouchInput.TouchPhase.Ended:
                onTouchEnded?.Invoke(_touch);
                break;
        }
    }

    /// <summary>The x and y of the main camera's world point at depth 0; the screen point itself when there is no main camera.</summary>
    private static Vector2 ToWorld(Vector2 screen)
    {
        // SceneCamera.Main walks the cameras through an interface enumerator; by index the poll allocates nothing.
        var cameras = RenderWorld.Current.Cameras;
        SceneCamera? camera = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].Node.Tag == SceneCamera.MainCameraTag)
            {
                camera = cameras[i];
                break;
            }
        }

        if (camera is null)
        {
            return screen;
        }

        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(w.X, w.Y);
    }

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Component))
        {
            return;
        }
    }

    /// <summary>
    /// Turns polling back on in the frame the finger now down lifts (or the next frame when none is
    /// down): for a button that suspended it for its press and went away before the press ended, so
    /// never heard the lift. Until then the press still reaches no game.
    /// </summary>
    public void ResumeAtLift() => _resumeAtLift = true;

    protected override void OnUpdate()
    {
        if (!isActive && _resumeAtLift && Touches.Primary.Phase is FingerPhase.None or FingerPhase.Ended or FingerPhase.Cancelled)
        {
            isActive = true;
        }

        if (!isActive)
        {
            return;
        }

        _resumeAtLift = false;
        Poll();
        Raise();
    }
}
