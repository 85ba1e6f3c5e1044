using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;

/// <summary>
/// The library: the bookshelf's two halves hide a passage; push each sideways with the finger until it
/// is past its line. The halves slide by physics at a speed set by the finger's sideways movement.
/// When both are through the game completes at once. It cannot fail.
/// </summary>
public class LibraryGame : MiniGameBase
{
    /// <summary>Reference pixels of one 60 Hz report per metre a second of push.</summary>
    public const float PixelsPerSpeed = 5f;
    public const float TopSpeed = 30f;

    /// <summary>The hint hand starts this high above a half (world units).</summary>
    public const float HintLift = 1.1f;

    [RequiredLink] public BookshelfPart bookshelfPartLeft = null!;
    [RequiredLink] public BookshelfPart bookshelfPartRight = null!;
    [RequiredLink] public NodeTransform bookTargetLeft = null!;
    [RequiredLink] public NodeTransform bookTargetRight = null!;
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public SceneNode hintUI = null!;
    [RequiredLink] public NodeTransform hintHand = null!;
    public Tween? hintSequence;
    public SceneCamera? camera;
    public BookshelfPart? currentBookShelf;
    public Vector3 lastMousePos;
    [RequiredLink] public SoundHolder libraryDragSound = null!;

    /// <summary>
    /// The push speed for a sideways report of <paramref name="deltaX"/> reference pixels lasting
    /// <paramref name="referenceFrames"/> frames of 60 Hz: the finger's speed sets the half's, whatever the frame rate.
    /// </summary>
    public static float PushSpeed(float deltaX, float referenceFrames) => Math.Clamp(deltaX / PixelsPerSpeed / referenceFrames, -TopSpeed, TopSpeed);

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        camera = SceneCamera.Main;
        canvas.SetActive(true);
        Hint();
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        foreach (var half in Halves())
        {
            half.GetComponent<OutlineController>()?.SetActive(true);
            half.isStart = true;
        }
    }

    /// <summary>The hand moves from above the first half still to push to where it must go, there and back, endlessly.</summary>
    public void Hint()
    {
        var half = bookshelfPartLeft.isDone ? bookshelfPartRight : bookshelfPartLeft;
        var to = ReferenceEquals(half, bookshelfPartLeft) ? bookTargetLeft : bookTargetRight;
        hintSequence?.Kill();
        if (camera is null)
        {
            return;
        }

        hintUI.SetActive(true);
        hintSequence = MiniGameHints.HandLoop(hintHand, MiniGameRay.ScreenPoint(camera, half.Transform.Position + new Vector3(0f, HintLift, 0f)),
            MiniGameRay.ScreenPoint(camera, to.Position), thereAndBack: true);
    }

    /// <summary>Takes the half under the finger, if it is not through yet; it starts to slide by physics.</summary>
    public void OnTouchBegan(TouchInput touch)
    {
        var half = MiniGameRay.Pick<BookshelfPart>(camera, touch.ScreenPosition);
        if (half is null || half.isDone || !IsHalf(half))
        {
            return;
        }

        hintSequence?.Kill();
        hintSequence = null;
        hintUI.SetActive(false);
        currentBookShelf = half;
        lastMousePos = new Vector3(touch.ScreenPosition, 0f);
        libraryDragSound.PlaySound(false);
        if (half.Rigidbody is not null)
        {
            half.Rigidbody.IsKinematic = false;
        }
    }

    /// <summary>The held half slides at a speed set by the finger's sideways movement; both through completes the game.</summary>
    public void OnTouchMoved(TouchInput touch)
    {
        var half = currentBookShelf;
        if (half is null)
        {
            return;
        }

        var dX = touch.ScreenPosition.X - lastMousePos.X;
        if (half.Rigidbody is not null)
        {
            half.Rigidbody.Velocity = new Vector3(PushSpeed(dX, ReferenceFrame.RealFrames), 0f, 0f);
        }

        if (!libraryDragSound.IsPlaying)
        {
            libraryDragSound.PlaySound(false);
            libraryDragSound.SetVolume(libraryDragSound.defaultVolume);
        }

        lastMousePos = new Vector3(touch.ScreenPosition, 0f);
        if (!half.CheckTarget())
        {
            return;
        }

        libraryDragSound.FadeOutStopSound();
        if (Halves().All(static h => h.isDone))
        {
            Complete();
        }
    }

    /// <summary>A half let go before it is through stops where it is; the hint comes back while a half is left.</summary>
    public void OnTouchEnded(TouchInput touch)
    {
        var half = currentBookShelf;
        currentBookShelf = null;
        libraryDragSound.FadeOutStopSound();
        if (half is { isDone: false, Rigidbody: { } body })
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }

        if (!Halves().All(static h => h.isDone))
        {
            Hint();
        }
    }

    /// <summary>Both halves are through: the continuation runs at once, then the handlers come off. The canvas stays.</summary>
    public override void Complete()
    {
        base.Complete();
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
    }

    /// <summary>On creation: the canvas and the hint stay hidden until the stage.</summary>
    protected override void OnWake()
    {
        canvas.SetActive(false);
        hintUI.SetActive(false);
    }

    private bool IsHalf(BookshelfPart half) => ReferenceEquals(half, bookshelfPartLeft) || ReferenceEquals(half, bookshelfPartRight);

    private IEnumerable<BookshelfPart> Halves()
    {
        yield return bookshelfPartLeft;

        yield return bookshelfPartRight;
    }
}
