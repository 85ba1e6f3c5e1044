using Gloamery.Engine;

/// <summary>Marks the ghost bodies of the EMF scene (no behaviour of its own).</summary>
public class EmfGameGhost : Component
{
}
