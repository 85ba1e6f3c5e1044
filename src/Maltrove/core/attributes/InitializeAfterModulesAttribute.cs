namespace Maltrove.Initialization;

/// <summary>Older name of InitializeAfterServicesAttribute, read only when that one is absent. Read from the class itself only.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeAfterModulesAttribute : Attribute
{
    public InitializeAfterModulesAttribute()
    {
        ServicesTypeNames = [];
    }

    public InitializeAfterModulesAttribute(params Type[] types)
    {
        ServicesTypeNames = Maltrove.ServiceTypeNames.From(types);
    }

    public InitializeAfterModulesAttribute(params string[] typeNames)
    {
        ServicesTypeNames = Maltrove.ServiceTypeNames.From(typeNames);
    }

    /// <summary>Full type names.</summary>
    public IReadOnlyList<string> ServicesTypeNames { get; }
}
