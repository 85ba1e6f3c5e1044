using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Physics;

/// <summary>The vacuum cleaner: the nozzle point the ghosts fly into, and its suction effect.</summary>
public class VacuumMachine : Component
{
    [RequiredLink] public NodeTransform vacuumPosition = null!;

    /// <summary>The machine's own collider, switched off at creation so the aiming ray passes the machine.</summary>
    [RequiredLink] public CollisionVolume Collider = null!;

    /// <summary>The suction effect.</summary>
    [RequiredLink] public SceneNode particle = null!;

    public void SetActive(bool isActive) => particle.SetActive(isActive);

    protected override void OnWake()
    {
        Collider.Enabled = false;
    }
}
