using Gloamery.Engine;
using Gloamery.Engine.Physics;

/// <summary>The flame thrower's fire: a trigger volume that burns a ghost a step each time it starts touching it, while <see cref="isActive"/>.</summary>
public class FlameThrowerFire : Component, ITriggerEnterHandler
{
    /// <summary>Set in the scene: the volume burns only while this is set.</summary>
    public bool isActive;

    /// <summary>Right after the fixed step that found a ghost entering the fire (game time): one burn step.</summary>
    public void OnTriggerEnter(CollisionVolume other)
    {
        if (isActive && other.Node.GetComponent<FlameThrowerGhost>() is { isBurned: false } ghost)
        {
            ghost.Burn();
        }
    }

    protected override void OnWake() => Node.SetActive(false);
}
