using System.Reflection;
using Gloamery.Engine;
using Maltrove.Utility;

namespace Maltrove.Initialization;

/// <summary>
/// A configured service interface: the implementation's full type name is read from the configuration
/// at the interface's <see cref="ServiceTypeKeyAttribute.TypeKey"/>, else its default is used. Names
/// resolve only among the program's own assemblies, and a class that does not implement the interface
/// is refused before anything is constructed.
/// </summary>
public class TypeConfigurableCoreServiceInitializer : CoreServiceInitializer
{
    private readonly PropertyTree? configuration;
    private Type? serviceType;

    public TypeConfigurableCoreServiceInitializer(Type serviceIdentifyingType, PropertyTree? configuration)
    {
        ServiceIdentifyingType = serviceIdentifyingType ?? throw new ArgumentNullException(nameof(serviceIdentifyingType));
        this.configuration = configuration;
    }

    public override Type? ServiceType => serviceType;

    public override Type ServiceIdentifyingType { get; }

    public virtual Type TypeDefiningAttributeType => typeof(ServiceTypeKeyAttribute);

    public override void Initialize()
    {
        serviceType = ResolveServiceType();
        if (serviceType is not null)
        {
            ReadOrderingAttributes(serviceType);
        }
    }

    public virtual Type? ResolveServiceType()
    {
        var attribute = ServiceIdentifyingType.GetCustomAttribute<ServiceTypeKeyAttribute>(false);
        if (attribute is null)
        {
            Log.ErrorFormat("Cannot Initialize Service of type {0}. No 'ServiceTypeKeyAttribute' found on it.", ServiceIdentifyingType.FullName);
            return null;
        }

        // A missing path is the normal "use the default" case: look it up without a warning.
        var configured = configuration is not null && configuration.ContainsPropertyKey(attribute.TypeKey)
            ? configuration.GetProperty(attribute.TypeKey)?.Value
            : null;
        if (!string.IsNullOrWhiteSpace(configured))
        {
            var type = ReflectionUtility.GetTypeIncludingFormerNames(configured);
            if (type is null)
            {
                Log.ErrorFormat("The reflected type {0} was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'", LogText.Outside(configured));
                return null;
            }

            return Checked(type);
        }

        return string.IsNullOrEmpty(attribute.DefaultType) ? null : Checked(ReflectionUtility.GetTypeIncludingFormerNames(attribute.DefaultType));
    }

    private Type? Checked(Type? type)
    {
        if (type is null)
        {
            return null;
        }

        if (!ServiceIdentifyingType.IsAssignableFrom(type) || type.IsAbstract || type.IsInterface)
        {
            ConfigurationError = $"'{type.FullName}' is not an implementation of '{ServiceIdentifyingType}'. Invalid 'Services Facade Config'.";
            Log.Error(ConfigurationError);
            return null;
        }

        return type;
    }
}
