namespace Maltrove;

/// <summary>Marks the interface by which a service found through inheritance is identified.</summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class ServiceIdentifyingTypeAttribute : Attribute
{
}
