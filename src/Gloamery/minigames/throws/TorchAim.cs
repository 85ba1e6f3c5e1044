using Gloamery.Engine;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

/// <summary>The torch's aim marker on the ground: while it overlaps "Carl" the arc turns correct, and wrong again when he leaves it.</summary>
public class TorchAim : Component, ITriggerStayHandler, ITriggerExitHandler
{
    public const string TargetTag = "Carl";

    public Rgba correctAimCollor;
    public Rgba wrongAimCollor;

    /// <summary>The marker's picture, taken from its own object when it wakes.</summary>
    public MeshVisual? AimRenderer;
    public TrajectoryCalculator? TrajectoryCalculator;

    public void OnTriggerStay(CollisionVolume other) => AimVerdict.Show(other, TargetTag, true, TrajectoryCalculator, AimRenderer, correctAimCollor, wrongAimCollor);

    public void OnTriggerExit(CollisionVolume other) => AimVerdict.Show(other, TargetTag, false, TrajectoryCalculator, AimRenderer, correctAimCollor, wrongAimCollor);

    protected override void OnWake() => AimRenderer = GetComponentInChildren<MeshVisual>(includeInactive: true);
}
