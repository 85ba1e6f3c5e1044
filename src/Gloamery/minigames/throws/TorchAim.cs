using Gloamery.Engine.Rendering;

/// <summary>The torch's aim marker on the ground: while it overlaps "Carl" the arc turns correct, and wrong again when he leaves it. Its picture is taken from its own object when it wakes.</summary>
public class TorchAim : AimMarker
{
    public const string TargetTag = "Carl";

    protected override string Target => TargetTag;

    protected override void OnWake() => AimRenderer = GetComponentInChildren<MeshVisual>(includeInactive: true);
}
