namespace Gloamery.Engine.Physics;

/// <summary>
/// A component on a solid collider's node (or its body's node) that hears when the collider starts
/// touching another solid collider. Reported after the fixed step (game time, 50 Hz) for pairs where
/// at least one side is a dynamic (non-kinematic) body; both sides hear it.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(ContactReport contact);
}
