using System.Reflection;

namespace Maltrove.Initialization;

/// <summary>A service class found by inheritance: known by its first identifying interface, else by its class.</summary>
public class TypeCoreServiceInitializer : CoreServiceInitializer
{
    private readonly Type serviceType;

    public TypeCoreServiceInitializer(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        this.serviceType = serviceType;
        ServiceIdentifyingType = serviceType.GetInterfaces().FirstOrDefault(i => i.GetCustomAttribute<ServiceIdentifyingTypeAttribute>(false) is not null)
            ?? serviceType;
        ReadOrderingAttributes(serviceType);
    }

    public override Type? ServiceType => serviceType;

    public override Type ServiceIdentifyingType { get; }
}
