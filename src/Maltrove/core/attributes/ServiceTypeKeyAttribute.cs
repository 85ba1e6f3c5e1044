namespace Maltrove;

/// <summary>
/// Marks a configured service interface: its implementation's full type name is read from the
/// configuration at <see cref="TypeKey"/>, else <see cref="DefaultType"/> is used.
/// </summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class ServiceTypeKeyAttribute(string typeKey, string? defaultType = null) : Attribute
{
    /// <summary>Path in the configuration tree ("servicesFacade/servicesConfig/..."), "/" separated.</summary>
    public string TypeKey { get; } = typeKey;

    /// <summary>Full type name used when the configured value is empty; empty for none.</summary>
    public string DefaultType { get; } = defaultType ?? string.Empty;
}
