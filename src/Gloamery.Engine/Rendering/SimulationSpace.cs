namespace Gloamery.Engine.Rendering;

public enum SimulationSpace
{
    /// <summary>Particles move with the effect's node.</summary>
    Local = 0,

    /// <summary>Particles stay where they were emitted when the node moves.</summary>
    World = 1,
}
