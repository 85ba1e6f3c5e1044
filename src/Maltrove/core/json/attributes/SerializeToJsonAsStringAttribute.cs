namespace Maltrove.Serialization.Json;

/// <summary>Writes the value as a JSON string (enumerations by name).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializeToJsonAsStringAttribute : Attribute
{
}
