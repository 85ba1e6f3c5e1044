using Gloamery.Engine;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

/// <summary>The ball's aim marker at the arc's end: while it overlaps the "Basket" the arc turns correct, and wrong again when it leaves.</summary>
public class BasketAim : Component, ITriggerStayHandler, ITriggerExitHandler
{
    public const string TargetTag = "Basket";

    public Rgba correctAimCollor;
    public Rgba wrongAimCollor;

    /// <summary>The marker's picture, set in the scene.</summary>
    public MeshVisual? AimRenderer;
    public TrajectoryCalculator? TrajectoryCalculator;

    public void OnTriggerStay(CollisionVolume other) => AimVerdict.Show(other, TargetTag, true, TrajectoryCalculator, AimRenderer, correctAimCollor, wrongAimCollor);

    public void OnTriggerExit(CollisionVolume other) => AimVerdict.Show(other, TargetTag, false, TrajectoryCalculator, AimRenderer, correctAimCollor, wrongAimCollor);
}
