namespace Maltrove;

/// <summary>When present, these services start before the service that carries this; a missing one is no error. Read from the class itself only.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeAfterServicesAttribute : Attribute
{
    public InitializeAfterServicesAttribute()
    {
        ServicesTypeNames = [];
    }

    public InitializeAfterServicesAttribute(params Type[] types)
    {
        ServicesTypeNames = Maltrove.ServiceTypeNames.From(types);
    }

    public InitializeAfterServicesAttribute(params string[] typeNames)
    {
        ServicesTypeNames = Maltrove.ServiceTypeNames.From(typeNames);
    }

    /// <summary>Full type names.</summary>
    public IReadOnlyList<string> ServicesTypeNames { get; }
}
