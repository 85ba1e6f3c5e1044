namespace Maltrove.Config;

/// <summary>An editing-side addition to another node's settings; the program has none.</summary>
public abstract class ConfigNodeExtension
{
    /// <summary>The node type this extends.</summary>
    public abstract Type ExtendedType { get; }

    /// <summary>Copies this extension's settings into the node.</summary>
    public abstract void MergeTo(ConfigNode node);
}
