namespace Maltrove;

/// <summary>These services must be present exactly once and start before the service that carries this. Read from the class itself only.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RequiredServicesAttribute : Attribute
{
    public RequiredServicesAttribute()
    {
        RequiredServicesTypeNames = [];
    }

    public RequiredServicesAttribute(params Type[] types)
    {
        RequiredServicesTypeNames = Maltrove.ServiceTypeNames.From(types);
    }

    public RequiredServicesAttribute(params string[] typeNames)
    {
        RequiredServicesTypeNames = Maltrove.ServiceTypeNames.From(typeNames);
    }

    /// <summary>Full type names.</summary>
    public IReadOnlyList<string> RequiredServicesTypeNames { get; }
}
