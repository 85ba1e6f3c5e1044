namespace Maltrove;

/// <summary>The field holds editor-side generic data, written as a typed generic-data tree.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class GenericObjectAttribute : Attribute
{
}
