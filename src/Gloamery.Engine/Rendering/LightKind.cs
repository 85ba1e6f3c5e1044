namespace Gloamery.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along the node's forward, like the sun or the moon.</summary>
    Directional = 0,

    /// <summary>Light from the node's position, fading to nothing at <see cref="SceneLight.Range"/>.</summary>
    Point = 1,
}
