namespace Maltrove.Serialization.Json;

/// <summary>Always writes the object's type name ("core_InstanceType") before its fields.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface, Inherited = true)]
public sealed class EncodeInstanceTypeToJsonAttribute : Attribute
{
}
