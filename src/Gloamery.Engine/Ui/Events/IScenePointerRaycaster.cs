using System.Numerics;

namespace Gloamery.Engine.Ui;

/// <summary>
/// Finds the scene object under a screen point (through the main camera and the colliders) for
/// pointer events that hit no UI. The physics side provides it and sets
/// <see cref="UiEvents.SceneRaycaster"/>.
/// </summary>
public interface IScenePointerRaycaster
{
    /// <summary>The node of the nearest collider under <paramref name="referencePoint"/> (reference pixels), or null.</summary>
    SceneNode? Raycast(Vector2 referencePoint);
}
