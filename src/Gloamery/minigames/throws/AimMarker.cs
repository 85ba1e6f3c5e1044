using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

/// <summary>
/// An aimed throw's marker at the arc's end: while it overlaps the game's tagged target the arc, the
/// marker and the calculator's verdict turn correct, and wrong again when it leaves.
/// </summary>
public abstract class AimMarker : Component, ITriggerStayHandler, ITriggerExitHandler
{
    public Rgba correctAimCollor;
    public Rgba wrongAimCollor;

    /// <summary>The marker's picture.</summary>
    public MeshVisual? AimRenderer;
    [RequiredLink] public TrajectoryCalculator TrajectoryCalculator = null!;

    /// <summary>The tag of what the throw is aimed at.</summary>
    protected abstract string Target { get; }

    public void OnTriggerStay(CollisionVolume other) => Show(other, true);

    public void OnTriggerExit(CollisionVolume other) => Show(other, false);

    private void Show(CollisionVolume other, bool onTarget)
    {
        if (other.Node.Tag != Target)
        {
            return;
        }

        TrajectoryCalculator.SetCollor(onTarget);
        if (AimRenderer is not null)
        {
            AimRenderer.Material.Color = onTarget ? correctAimCollor : wrongAimCollor;
        }

        TrajectoryCalculator.isCorrect = onTarget;
    }
}
