/*
 * Caches each type's serializable fields after the first lookup and carries the nesting depth that
 * JsonDeserializer raises and lowers, so one instance serves one nested read.
 */
using System.Reflection;

namespace Maltrove.Serialization.Json;

/// <summary>State of one deserialization: the serializable fields found per type.</summary>
public class DeserializationArgs
{
    public readonly Dictionary<Type, List<FieldInfo>> fieldCache = [];

    internal int depth;

    public List<FieldInfo> GetFields(Type type)
    {
        if (!fieldCache.TryGetValue(type, out List<FieldInfo>? fields))
        {
            fields = JsonUtility.GetSerializableFields(type);
            fieldCache[type] = fields;
        }

        return fields;
    }
}
