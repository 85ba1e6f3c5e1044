using System.Collections;
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

/// <summary>
/// Pack the kit: drag every object that belongs in the box over it and let go. Objects slide on a
/// level plane under the finger and fall when released; the box's zone keeps the right ones and
/// throws the wrong ones back. When every right object is in, the game completes a second later.
/// It cannot fail.
/// </summary>
public class FindObjectGame : MiniGameBase
{
    public const float EndingSeconds = 1f;

    /// <summary>How far (reference pixels) the object the demo shows may be seen from where the demo took it before the demo starts again from where it is.</summary>
    public const float DemoFollowPixels = 4f;

    public List<FindObjectGameTarget> FindObjectGameTargets = new();
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public NodeTransform hint = null!;
    [RequiredLink] public NodeTransform box = null!;
    [RequiredLink] public NodeTransform dragPosition = null!;
    public SceneCamera? camera;
    public InfinitePlane plane;
    public FindObjectGameTarget? currentTarget;
    public TweenChain? hintSequence;
    [RequiredLink] public SoundHolder objectHoldSound = null!;

    // The object the running demo shows, and where on the screen the demo took it from.
    private FindObjectGameTarget? _shown;
    private Vector2 _shownAt;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        camera = SceneCamera.Main;
        plane = new InfinitePlane(Vector3.UnitY, dragPosition.Position);
        hint.Node.SetActive(true);
        FindObjectGameTargets = Node.GetComponentsInChildren<FindObjectGameTarget>();
        canvas.SetActive(true);
        Hint();
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
    }

    /// <summary>The drag demo from the first object still to pack (clickable, not done, correct) to the box; the hand hides when none is left.</summary>
    public void Hint()
    {
        _shown = FindObjectGameTargets.FirstOrDefault(static t => t is { IsClickable: true, IsDone: false, IsCorrect: true });
        hintSequence = MiniGameHints.NextDragDemo(hintSequence, hint, camera, _shown?.Transform, box);
        if (_shown is not null && camera is not null)
        {
            _shownAt = MiniGameRay.ScreenPoint(camera, _shown.Transform.Position);
        }
    }

    /// <summary>Picks up the object under the finger when it can be picked up and the finger's ray meets the drag plane.</summary>
    public void OnTouchBegan(TouchInput touch)
    {
        hintSequence = MiniGameHints.Stop(hintSequence, hint);
        _shown = null;
        var target = MiniGameRay.Pick<FindObjectGameTarget>(camera, touch.ScreenPosition);
        if (target is not { IsClickable: true } || !MiniGameRay.OnPlane(camera, touch.ScreenPosition, plane, out var at))
        {
            return;
        }

        currentTarget = target;
        target.SetPhysical(false);

        // Once per object however often it is picked up before it is judged: a second subscription
        // would run the check twice for one landing.
        target.OnTriggerred -= CheckAllDone;
        target.OnTriggerred += CheckAllDone;
        target.IsClickable = false;
        target.Transform.Position = at;
        objectHoldSound.PlaySound(false);
    }

    public void OnTouchMoved(TouchInput touch)
    {
        if (currentTarget is not null && MiniGameRay.OnPlane(camera, touch.ScreenPosition, plane, out var at))
        {
            currentTarget.Transform.Position = at;
        }
    }

    /// <summary>The demo restarts first (so it never shows the object being let go), then the held object falls.</summary>
    public void OnTouchEnded(TouchInput touch)
    {
        Hint();
        var target = currentTarget;
        if (target is null)
        {
            return;
        }

        target.IsClickable = true;
        target.SetPhysical(true);
        currentTarget = null;
    }

    /// <summary>An object has been judged: when no right object is left outside the box, the game completes.</summary>
    public void CheckAllDone(FindObjectGameTarget target)
    {
        target.OnTriggerred -= CheckAllDone;
        if (FindObjectGameTargets.Any(static t => t is { IsCorrect: true, IsDone: false }))
        {
            return;
        }

        Complete();
    }

    public override void Complete()
    {
        // A wrong object still jumping back when the last right one lands is judged later: it must
        // not complete the game again.
        foreach (var target in FindObjectGameTargets)
        {
            if (target is not null)
            {
                target.OnTriggerred -= CheckAllDone;
            }
        }

        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        _shown = null;

        // An object held when the last one lands would hang in the air once the release handler is gone.
        if (currentTarget is not null)
        {
            currentTarget.SetPhysical(true);
            currentTarget = null;
        }

        StartRoutine(Ending());
        canvas.SetActive(false);
    }

    /// <summary>On creation: nothing of the game shows before its stage.</summary>
    protected override void OnWake() => canvas.SetActive(false);

    /// <summary>
    /// Every frame while the demo runs (game time): an object let go a moment before may still be
    /// falling or settling when the demo takes it. Once it is seen elsewhere than where the demo took
    /// it, the demo starts again from where it is, so the hand never points at an empty spot.
    /// </summary>
    protected override void OnUpdate()
    {
        if (hintSequence is not null && _shown is { IsDestroyed: false } shown && camera is { IsDestroyed: false }
            && Vector2.Distance(MiniGameRay.ScreenPoint(camera, shown.Transform.Position), _shownAt) > DemoFollowPixels)
        {
            Hint();
        }
    }

    private IEnumerator Ending()
    {
        yield return new WaitSeconds(EndingSeconds);
        base.Complete();
    }
}
