namespace Maltrove.Initialization;

/// <summary>Older name of RequiredServicesAttribute, read only when that one is absent. Read from the class itself only.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RequiredModulesAttribute : Attribute
{
    public RequiredModulesAttribute()
    {
        RequiredServicesTypeNames = [];
    }

    public RequiredModulesAttribute(params Type[] types)
    {
        RequiredServicesTypeNames = Maltrove.ServiceTypeNames.From(types);
    }

    public RequiredModulesAttribute(params string[] typeNames)
    {
        RequiredServicesTypeNames = Maltrove.ServiceTypeNames.From(typeNames);
    }

    /// <summary>Full type names.</summary>
    public IReadOnlyList<string> RequiredServicesTypeNames { get; }
}
