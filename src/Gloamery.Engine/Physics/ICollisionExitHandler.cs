namespace Gloamery.Engine.Physics;

/// <summary>Hears that two solid colliders that touched (see <see cref="ICollisionEnterHandler"/>) came apart. Not raised when a side is switched off or destroyed.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(CollisionVolume other);
}
