namespace Maltrove.Serialization.Json;

/// <summary>Includes a non-public field in JSON.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializeToJsonAttribute : Attribute
{
}
