namespace Gloamery.Engine.Physics;

/// <summary>
/// Hears, after a fixed step, that a trigger pair stopped overlapping because one side moved away.
/// Switching a collider off, deactivating its node or destroying it ends its pairs silently: hiding a
/// marker is not leaving a zone.
/// </summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(CollisionVolume other);
}
