namespace Maltrove.Serialization.Json;

/// <summary>Writes an enumerable object as an object of its fields, not as an array.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializeToJsonDirectlyAttribute : Attribute
{
}
