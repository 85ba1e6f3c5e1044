using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;

/// <summary>
/// Follow the hidden footprints with a UV lamp: dragging slides the lamp along the corridor (up the
/// screen moves it along, across moves it sideways), which it cannot leave; the footprint searched
/// shows faintly, and the corridor's far end moves on only once it is found. The last footprint
/// found completes the game; it cannot fail.
/// </summary>
public class UVLightGame : MiniGameBase
{
    /// <summary>Screen pixels of finger movement per unit the lamp moves.</summary>
    public const float PixelsPerUnit = 400f;

    [RequiredLink] public NodeTransform uvLight = null!;
    [RequiredLink] public SceneNode tutorial = null!;
    [RequiredLink] public SceneNode canvas = null!;

    /// <summary>The engine's main camera, taken when the game starts.</summary>
    public SceneCamera? camera;

    public List<Footprint> footprints = new();

    /// <summary>The corridor's far end while each footprint is searched, in order.</summary>
    [RequiredLink] public List<NodeTransform> maxPositions = new();

    public int currentFootprint;
    [RequiredLink] public NodeTransform maxPosition = null!;
    [RequiredLink] public NodeTransform minPosition = null!;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        footprints = Node.GetComponentsInChildren<Footprint>();
        canvas.SetActive(true);
        tutorial.SetActive(true);
        camera = SceneCamera.Main;
        uvLight.Node.SetActive(true);
        foreach (var footprint in footprints)
        {
            footprint.isFindable = false;
        }

        Search(currentFootprint);
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMove, OnTouchEnd);
    }

    public void OnTouchBegan(TouchInput touch) => tutorial.SetActive(false);

    public void OnTouchMove(TouchInput touch)
    {
        UVLightMovement(touch);
        CheckDone();
    }

    public void OnTouchEnd(TouchInput touch) => tutorial.SetActive(true);

    /// <summary>The lamp moves by the finger's movement, held between the corridor's corners; its height stays.</summary>
    public void UVLightMovement(TouchInput touch)
    {
        var delta = touch.DeltaScreenPosition;
        var at = uvLight.Position;
        var min = minPosition.Position;
        var max = maxPosition.Position;
        uvLight.Position = at with
        {
            X = Hold(at.X + (delta.Y / PixelsPerUnit), min.X, max.X),
            Z = Hold(at.Z - (delta.X / PixelsPerUnit), min.Z, max.Z),
        };
    }

    /// <summary>Once the footprint searched is found, the next is searched (one per move); past the last, the game completes.</summary>
    public void CheckDone()
    {
        if (currentFootprint >= footprints.Count || !footprints[currentFootprint].isDone)
        {
            return;
        }

        currentFootprint++;
        if (currentFootprint >= footprints.Count)
        {
            Complete();
            return;
        }

        Search(currentFootprint);
    }

    public override void Complete()
    {
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMove, OnTouchEnd);
        canvas.SetActive(false);
        uvLight.Node.SetActive(false);
        base.Complete();
    }

    protected override void OnWake()
    {
        canvas.SetActive(false);
        uvLight.Node.SetActive(false);
    }

    // Lower bound first, then upper, as a clamp does; corners given the wrong way round hold the
    // lamp at one of them rather than stopping the game.
    private static float Hold(float value, float min, float max) => value < min ? min : value > max ? max : value;

    // The corridor reaches to this footprint's far end, and the footprint shows faintly and may be found.
    private void Search(int index)
    {
        if (index >= footprints.Count)
        {
            return;
        }

        if (index < maxPositions.Count && maxPositions[index] is { } end)
        {
            maxPosition.Position = end.Position;
        }
        else
        {
            EngineLog.Error($"The UV game on '{Node.Name}' has no corridor end for footprint {index + 1}: give maxPositions one entry per footprint.");
        }

        footprints[index].Hint();
        footprints[index].isFindable = true;
    }
}
