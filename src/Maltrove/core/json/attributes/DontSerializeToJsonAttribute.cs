namespace Maltrove.Serialization.Json;

/// <summary>Never writes or reads the field as JSON.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class DontSerializeToJsonAttribute : Attribute
{
}
