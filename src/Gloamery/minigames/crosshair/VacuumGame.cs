using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// Suck the ghosts into the vacuum: while the finger is down the nozzle sucks, and dragging moves the
/// crosshair (by the finger's movement); a ghost under it is sucked in at once. Every ghost in wins;
/// the game cannot be lost.
/// </summary>
public class VacuumGame : MiniGameBase
{
    [RequiredLink] public List<VacuumGhost> GhostBusterGhosts = new();
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public SceneNode dragHintUI = null!;

    /// <summary>The character holding the vacuum.</summary>
    [RequiredLink] public NodeTransform amber = null!;

    [RequiredLink] public VacuumMachine VacuumMachine = null!;
    public Vector3 lastMousePosition;
    [RequiredLink] public UiImage crossair = null!;
    public Vector3 lastCrossairPosition;
    [RequiredLink] public SceneCamera Camera = null!;
    [RequiredLink] public SoundHolder vacuumSound = null!;
    [RequiredLink] public SoundHolder vacuumDoneSound = null!;

    public override void Play(Action Success, Action Fail)
    {
        canvas.SetActive(true);
        dragHintUI.SetActive(true);
        base.Play(Success, Fail);
        foreach (var ghost in GhostBusterGhosts)
        {
            ghost.OnVacuumedEvent = CheckDone;
            ghost.SetActive();
        }

        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnd);
    }

    public void OnTouchBegan(TouchInput touch)
    {
        vacuumSound.PlaySound(false);
        (lastCrossairPosition, lastMousePosition) = Crosshair.Begin(crossair, touch.ScreenPosition, dragHintUI);
        VacuumMachine.SetActive(true);
    }

    /// <summary>Every frame the finger is down: the aim follows; an active ghost under it starts its suck-in.</summary>
    public void OnTouchMoved(TouchInput touch)
    {
        if (!Crosshair.Move(crossair, Camera, touch.ScreenPosition, lastMousePosition, lastCrossairPosition, out var hit))
        {
            return;
        }

        Crosshair.TurnToward(amber, hit.Point, Transform.Position.Y);
        if (hit.Node.GetComponent<VacuumGhost>() is { isActive: true, isDone: false } ghost)
        {
            ghost.Vacuum(VacuumMachine.vacuumPosition);
        }
    }

    public void OnTouchEnd(TouchInput touch)
    {
        vacuumSound.FadeOutStopSound();
        Crosshair.End(crossair, dragHintUI);
        VacuumMachine.SetActive(false);
    }

    /// <summary>A ghost is in: its sound, and the win when it was the last.</summary>
    public void CheckDone()
    {
        vacuumDoneSound.PlaySound(false);
        if (GhostBusterGhosts.All(g => g.isDone))
        {
            Complete();
        }
    }

    public override void Complete()
    {
        vacuumSound.FadeOutStopSound();
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnd);
        VacuumMachine.SetActive(false);
        canvas.SetActive(false);
        base.Complete();
    }

    protected override void OnWake() => canvas.SetActive(false);
}
