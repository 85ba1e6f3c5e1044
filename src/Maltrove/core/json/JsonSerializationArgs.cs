/*
 * Carries the output buffer, the filters and the current position down a recursive write: each
 * step into a field or element takes a new instance from GoDeeper, which shares the same builder
 * but has its own path and depth, so the caller's position is unchanged when the nested write
 * returns.
 */
using System.Reflection;
using System.Text;

namespace Maltrove.Serialization.Json;

/// <summary>State of one serialization: the text being written and where in the object graph it is.</summary>
public class JsonSerializationArgs
{
    public JsonSerializationArgs()
        : this(new StringBuilder(256))
    {
    }

    public JsonSerializationArgs(StringBuilder builder, IReadOnlyList<Type>? dontSerializeFieldAttributesTypes = null,
        IGenericDataProvider? dataProvider = null, string currentPath = "")
    {
        this.builder = builder;
        this.dontSerializeFieldAttributesTypes = dontSerializeFieldAttributesTypes ?? [];
        this.dataProvider = dataProvider;
        this.currentPath = currentPath;
    }

    /// <summary>Attribute types whose fields are skipped.</summary>
    public IReadOnlyList<Type> dontSerializeFieldAttributesTypes;

    public StringBuilder builder;

    public IGenericDataProvider? dataProvider;

    /// <summary>
    /// Field names and element indices from the root joined by slashes, such as "items/0/name";
    /// empty at the root.
    /// </summary>
    public string currentPath;

    internal int depth;

    public JsonSerializationArgs GoDeeper(FieldInfo field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return Deeper(field.Name);
    }

    public JsonSerializationArgs GoDeeper(int index) => Deeper(index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The depth on the right of the initializer is this instance's, so the child ends up one level
    /// below its parent.
    /// </summary>
    private JsonSerializationArgs Deeper(string segment) =>
        new(builder, dontSerializeFieldAttributesTypes, dataProvider, currentPath.Length == 0 ? segment : currentPath + "/" + segment)
        {
            depth = depth + 1,
        };
}
