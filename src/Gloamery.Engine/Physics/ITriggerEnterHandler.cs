namespace Gloamery.Engine.Physics;

/// <summary>
/// A component on a collider's node (or its body's node) that hears when another collider starts
/// overlapping a trigger volume of the pair. Runs on the main thread right after the fixed step that
/// found the overlap (game time, 50 Hz). Only pairs where at least one side has a
/// <see cref="PhysicsBody"/> are reported.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(CollisionVolume other);
}
