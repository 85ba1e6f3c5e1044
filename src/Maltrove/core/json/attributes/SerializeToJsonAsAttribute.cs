namespace Maltrove.Serialization.Json;

/// <summary>The JSON key used instead of the field name.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializeToJsonAsAttribute(string alias) : Attribute
{
    public string Alias { get; } = alias;
}
