using System.Collections;
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

/// <summary>
/// Set up the tripod: drag each part onto its marked place. Parts slide on a plane facing the game's
/// camera; a part snaps into place the moment the finger's ray meets its own marker, and one let go
/// before that goes back to where it was. When every part is placed the game completes a second
/// later. It cannot fail.
/// </summary>
public class SetTripodGame : MiniGameBase
{
    public const float EndingSeconds = 1f;

    /// <summary>Parts are never dragged below this height (world units), so they stay above the floor.</summary>
    public const float LowestDragHeight = 0.5f;

    [RequiredLink] public TripodObject[] TripodObjects = [];
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public NodeTransform hint = null!;
    [RequiredLink] public SceneCamera camera = null!;
    public InfinitePlane plane;
    [RequiredLink] public SoundHolder holdObjectSound = null!;
    [RequiredLink] public SoundHolder setObjectSound = null!;
    public TripodObject? currentObject;
    public TweenChain? hintSequence;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        canvas.SetActive(true);
        camera.Node.SetActive(true);
        if (TripodObjects.Length == 0)
        {
            EngineLog.Error($"{nameof(SetTripodGame)} on '{Node.Name}' needs at least one part: the drag plane passes through the first part.");
        }
        else
        {
            plane = new InfinitePlane(camera.Transform.Forward, TripodObjects[0].dragObject.Transform.Position);
        }

        Hint();
        foreach (var part in TripodObjects)
        {
            part.dragObject.SetActive(true);
            part.targetObject.SetActive(true);
            part.startPos = part.dragObject.Transform.Position;
            part.startRot = part.dragObject.Transform.EulerAngles;

            part.isDone = false;
        }

        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
    }

    /// <summary>The drag demo from the first part not yet placed to its marker; the hand hides when every part is placed.</summary>
    public void Hint()
    {
        var next = TripodObjects.FirstOrDefault(static p => !p.isDone);
        hintSequence = MiniGameHints.NextDragDemo(hintSequence, hint, camera, next?.dragObject.Transform, next?.targetObject.Transform);
    }

    /// <summary>Takes the part under the finger (its collider goes off so the finger's ray passes through it).</summary>
    public void OnTouchBegan(TouchInput touch)
    {
        hintSequence = MiniGameHints.Stop(hintSequence, hint);
        if (!MiniGameRay.Pick(camera, touch.ScreenPosition, out var hit) || !MiniGameRay.OnPlane(camera, touch.ScreenPosition, plane, out var at))
        {
            return;
        }

        var part = TripodObjects.FirstOrDefault(p => ReferenceEquals(p.dragObject, hit.Node));
        if (part is null)
        {
            return;
        }

        holdObjectSound.PlaySound(false);
        currentObject = part;
        SetCollider(part, false);
        part.dragObject.Transform.Position = at;
    }

    /// <summary>The held part follows the finger on the plane, never below the lowest height; it snaps in when the finger's ray meets its marker.</summary>
    public void OnTouchMoved(TouchInput touch)
    {
        var part = currentObject;
        if (part is null || !MiniGameRay.OnPlane(camera, touch.ScreenPosition, plane, out var at))
        {
            return;
        }

        at.Y = MathF.Max(at.Y, LowestDragHeight);
        part.dragObject.Transform.Position = at;
        if (!MiniGameRay.Pick(camera, touch.ScreenPosition, out var hit) || !ReferenceEquals(hit.Node, part.targetObject))
        {
            return;
        }

        setObjectSound.PlaySound(false);
        MiniGameFeedback.StepPulse();
        part.isDone = true;
        part.dragObject.Transform.SetPositionAndRotation(part.targetPosition.Position, part.targetPosition.Rotation);

        part.targetObject.SetActive(false);
        currentObject = null;
        if (TripodObjects.All(static p => p.isDone))
        {
            Complete();
        }
    }

    /// <summary>A part let go before it met its marker goes back to its start at once; then the demo restarts.</summary>
    public void OnTouchEnded(TouchInput touch)
    {
        var part = currentObject;
        if (part is not null)
        {
            SetCollider(part, true);
            part.dragObject.Transform.Position = part.startPos;
            part.dragObject.Transform.EulerAngles = part.startRot;
            currentObject = null;
        }

        Hint();
    }

    public override void Complete()
    {
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        StartRoutine(Ending());
        canvas.SetActive(false);
    }

    /// <summary>On creation: the game's camera and canvas stay hidden until its stage.</summary>
    protected override void OnWake()
    {
        camera.Node.SetActive(false);
        canvas.SetActive(false);
    }

    private static void SetCollider(TripodObject part, bool enabled) => part.Collider.Enabled = enabled;

    private IEnumerator Ending()
    {
        yield return new WaitSeconds(EndingSeconds);
        camera.Node.SetActive(false);
        foreach (var part in TripodObjects)
        {
            part.dragObject.SetActive(false);
            part.targetObject.SetActive(false);
        }

        base.Complete();
    }

    /// <summary>A part of the tripod, set in the scene: what is dragged, the marker it belongs on and the pose it takes there.</summary>
    public sealed class TripodObject
    {
        [RequiredLink] public SceneNode dragObject = null!;
        [RequiredLink] public SceneNode targetObject = null!;

        /// <summary>The part's collider: off while held and once placed, so rays pass through it.</summary>
        [RequiredLink] public CollisionVolume Collider = null!;
        public Vector3 startPos;
        public Vector3 startRot;
        public bool isDone;
        [RequiredLink] public NodeTransform targetPosition = null!;
    }
}
