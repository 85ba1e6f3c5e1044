using Gloamery.Engine;
using Gloamery.Engine.Physics;

/// <summary>The vacuum cleaner: the nozzle point the ghosts fly into, and its suction effect.</summary>
public class VacuumMachine : Component
{
    public NodeTransform? vacuumPosition;

    /// <summary>The machine's own collider, switched off at creation so the aiming ray passes the machine.</summary>
    public CollisionVolume? Collider;

    /// <summary>The suction effect.</summary>
    public SceneNode? particle;

    public void SetActive(bool isActive) => particle?.SetActive(isActive);

    protected override void OnWake()
    {
        if (Collider is not null)
        {
            Collider.Enabled = false;
        }
    }
}
