namespace Maltrove.Config;

/// <summary>Editing tools leave the field out of the configuration document.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontSerializeToConfigAttribute : Attribute
{
}
