using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>A small Java object with read-only fields (a key/value entry, for instance).</summary>
public sealed class JavaRecord(string className, IReadOnlyDictionary<string, object?> fields) : JavaInstance(className)
{
    public override object? Get(string fieldName) =>
        fields.TryGetValue(fieldName, out var v) ? v : base.Get(fieldName);
}
