using Maltrove.Utility;

namespace Maltrove.Config;

/// <summary>A plain settings object kept under its type's full name.</summary>
public class JsonConfigNode : IExternalUpdateController, IExternalUpdateNotifier
{
    public event Action? UpdatedExternally;

    public virtual bool WantsExternalUpdates => true;

    public static string GetConfigKey(Type type) => GetTypeName(type);

    public static string GetConfigKey(string name) => name;

    /// <summary>The type's full name without assembly qualification.</summary>
    public static string GetTypeName(Type type) => ReflectionUtility.GetTypeName(type);

    void IExternalUpdateNotifier.UpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    public virtual void OnContentExternallyUpdated()
    {
    }
}
