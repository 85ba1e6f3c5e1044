namespace Gloamery.Engine.Documents;

/// <summary>
/// Marks a field (or settable property) of a component or record that every document must set: a
/// document that leaves it out, writes null, or (for a list) holds a null item is refused at load with
/// its document path and JSON path. For the links a component cannot work without, so that a
/// missing one is a content error instead of a silent no-op. A plain record field whose record has
/// required links counts as required too, unless it is declared nullable.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class RequiredLinkAttribute : Attribute
{
}
