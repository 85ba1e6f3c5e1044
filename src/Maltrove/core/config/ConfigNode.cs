using System.Runtime.Serialization;
using Maltrove.Google.Sheets;

namespace Maltrove.Config;

/// <summary>
/// A module's settings: one top-level node of the configuration under <see cref="Key"/>,
/// deserialized from it and updated in place when a patch changes it.
/// </summary>
public abstract class ConfigNode : IDeserializationCallback, IExternalUpdateController, IExternalUpdateNotifier
{
    public bool useThisConfig = true;
    public bool isUpToDateWithConfig = true;
    public GoogleSheetsCache? googleSheetsCache;

    /// <summary>Raised after a live configuration update changed this node (main thread).</summary>
    public event Action? UpdatedExternally;

    /// <summary>Kept for editing tools; nothing raises it.</summary>
    public event Action? ContainerUpdated
    {
        add { }
        remove { }
    }

    /// <summary>The node's top-level key in the configuration.</summary>
    public abstract string Key { get; }

    public virtual bool SupportsCache => true;

    public virtual bool SupportsGoogleSheets => false;

    public virtual bool WantsExternalUpdates => true;

    void IExternalUpdateNotifier.UpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    public virtual void OnWillSerialize()
    {
    }

    /// <summary>Called by the JSON layer after it filled the node.</summary>
    public virtual void OnDeserialization(object? sender)
    {
    }

    public virtual bool IsValid() => true;

    public virtual bool Validate() => false;

    public virtual void OnOwnerContainerUpdated()
    {
    }

    /// <summary>Runs before <see cref="UpdatedExternally"/> is raised.</summary>
    public virtual void OnContentExternallyUpdated()
    {
    }
}
