/*
 * Appends one value to the builder in args, testing for plain values first, then lists, then other
 * objects. Lists recurse through Write, while objects go to JsonSerializer.Serialize. The order of
 * the tests matters, because strings and most lists are classes and enumerations are non-primitive
 * value types, so they would also pass the object test.
 */
using System.Collections;
using System.Text;
using Maltrove.Utility;

namespace Maltrove.Serialization.Json;

/// <summary>
/// Writes editor-side generic data: a plain value as {"core_InstanceType", "core_InstanceValue"},
/// a list as an object with index keys, anything else as an object with its type name.
/// </summary>
internal static class GenericDataWriter
{
    public static void Write(object? value, JsonSerializationArgs args)
    {
        StringBuilder builder = args.builder;
        if (value is null)
        {
            Log.Warning("Array is null");
            builder.Append("null");
            return;
        }

        Type type = value.GetType();
        if (value is string || type.IsEnum || JsonSerializer.TryGetValueText(value, out _, out _))
        {
            // Enumerations are written as their number: a member with value 2 gives "2", which
            // JsonDeserializer can parse back.
            string text = value is string s ? s : type.IsEnum ? ((Enum)value).ToString("D")
                : JsonSerializer.TryGetValueText(value, out string t, out _) ? t : string.Empty;
            builder.Append('{');
            JsonWriter.WriteKey(builder, JsonSerializer.InstanceTypeKey);
            JsonWriter.AppendQuoted(builder, ReflectionUtility.GetTypeName(type));
            builder.Append(',');
            JsonWriter.WriteKey(builder, JsonSerializer.InstanceValueKey);
            JsonWriter.AppendQuoted(builder, text);
            builder.Append('}');
            return;
        }

        if (value is IList list)
        {
            builder.Append('{');
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0)
                {
                    builder.Append(',');
                }

                // The position becomes the key, so a list of 5 and null gives an entry "0" holding
                // the typed pair for 5 and an entry "1" holding null.
                JsonWriter.WriteKey(builder, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (list[i] is null)
                {
                    Log.Warning("Array element is null");
                    builder.Append("null");
                }
                else
                {
                    Write(list[i], args.GoDeeper(i));
                }
            }

            builder.Append('}');
            return;
        }

        if (type.IsClass || (type.IsValueType && !type.IsPrimitive))
        {
            // Always typed, so the generic reader can rebuild the object without a declared type.
            JsonSerializer.Serialize(value, null, null, typeof(GenericDataWriter), args);
            return;
        }

        // Reached by a primitive for which TryGetValueText gives no text; null is still written so
        // that a key already in the builder gets a value.
        Log.ErrorFormat("Unable to serialize generic object object {0} of type {1}", value, type);
        builder.Append("null");
    }
}
