namespace Gloamery.Engine.Rendering;

/// <summary>Where new particles appear and which way they fly (relative to the effect's node).</summary>
public enum EmitShape
{
    /// <summary>At the node, in random directions.</summary>
    Point = 0,

    /// <summary>Inside a sphere of the shape radius, flying outwards.</summary>
    Sphere = 1,

    /// <summary>From a disc of the shape radius, flying along the node's forward within the cone angle.</summary>
    Cone = 2,
}
