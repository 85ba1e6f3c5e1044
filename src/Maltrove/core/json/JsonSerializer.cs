/*
 * Appends the JSON of an object graph to the StringBuilder held by the args. The internal
 * Serialize overload writes the key, then takes the first form that fits: null, plain value, tree,
 * dictionary, array, sequence or object by fields. The container methods write brackets and commas
 * and call it back for the values between them, with args from GoDeeper so that path and depth
 * advance with the recursion. Elements are passed their container's field, so attributes on that
 * field govern them too, while their declared type travels separately.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Maltrove.Utility;

namespace Maltrove.Serialization.Json;

/// <summary>
/// Writes objects as JSON by reflection over their fields. An object whose run-time type is not
/// the declared one (or whose class or field asks for it) starts with "core_InstanceType".
/// </summary>
public static class JsonSerializer
{
    public const string InstanceTypeKey = "core_InstanceType";
    public const string InstanceValueKey = "core_InstanceValue";

    // Object graphs can be cyclic; a cycle is cut off and reported rather than overflowing the stack,
    // at a depth the parser still reads back.
    private const int MaxDepth = JsonParser.MaxDepth - 1;

    /// <summary>Writes <paramref name="value"/> (under <paramref name="key"/> when not empty) into the args' builder.</summary>
    public static void Serialize(object? value, string? key, FieldInfo? field, JsonSerializationArgs args)
    {
        // With no field there is no declared type either, so a root object gets a type name only
        // if its class carries the attribute.
        ArgumentNullException.ThrowIfNull(args);
        Serialize(value, key, field, field?.FieldType, args);
    }

    /// <summary>Whether the object is written with its type name.</summary>
    public static bool ShouldEncodeInstanceType(FieldInfo? field, Type runtimeType) =>
        ShouldEncodeInstanceType(field, field?.FieldType, runtimeType);

    internal static bool ShouldEncodeInstanceType(FieldInfo? field, Type? declaredType, Type runtimeType)
    {
        ArgumentNullException.ThrowIfNull(runtimeType);
        // The checks run from the run-time type to the declared type to the field, and the first
        // that applies decides.
        if (runtimeType.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), true))
        {
            return true;
        }

        // Without the type name a derived object would read back as its declared base type.
        if (declaredType is not null && declaredType != runtimeType && Nullable.GetUnderlyingType(declaredType) != runtimeType)
        {
            return true;
        }

        // Everything below reads the field, which is null for a root value and what is nested in a
        // root container.
        if (field is null)
        {
            return false;
        }

        if (field.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), true) || field.IsDefined(typeof(GenericObjectAttribute), true))
        {
            return true;
        }

        // This matters for elements, whose declared type may match exactly: a Foo inside a field
        // of type IList<Foo> passes the comparison above but is still named, because the field's
        // own type is an interface.
        Type fieldType = field.FieldType;
        if (fieldType.IsAbstract || fieldType.IsInterface)
        {
            return true;
        }

        if (ReflectionUtility.IsListOrArray(fieldType))
        {
            Type element = ReflectionUtility.GetArrayTypeElementType(fieldType);
            return element.IsAbstract || element.IsInterface;
        }

        return false;
    }

    /// <summary>
    /// The declared type is separate from the field because the two differ for elements: in a
    /// List&lt;Animal&gt; field the field type is the list but the declared type is Animal, so a
    /// Dog element is recognized as derived and named.
    /// </summary>
    internal static void Serialize(object? value, string? key, FieldInfo? field, Type? declaredType, JsonSerializationArgs args)
    {
        StringBuilder builder = args.builder;
        // Comes before the null and depth checks, so the generic writer receives null values too
        // and decides for itself how to write them.
        if (field is not null && field.IsDefined(typeof(GenericObjectAttribute), true))
        {
            if (!string.IsNullOrEmpty(key))
            {
                JsonWriter.WriteKey(builder, key);
            }

            GenericDataWriter.Write(value, args);
            return;
        }

        if (!string.IsNullOrEmpty(key))
        {
            JsonWriter.WriteKey(builder, key);
        }

        // The key is already out at this point, so a null member appears as a key with null rather
        // than being left out.
        if (value is null)
        {
            builder.Append("null");
            return;
        }

        // Tested after the key is written, so the cut still leaves a complete key and value. It
        // also precedes the plain-value cases, so even a number at this depth becomes null.
        if (args.depth >= MaxDepth)
        {
            Log.ErrorFormat("Object graph is nested deeper than {0} levels (a cycle?). Writing null instead.", MaxDepth);
            builder.Append("null");
            return;
        }

        Type type = value.GetType();
        // Applies to enums and plain values, and reaches elements through the shared field: a
        // List<int> field holding 1 and 2 is written as ["1","2"].
        bool asString = field is not null && field.IsDefined(typeof(SerializeToJsonAsStringAttribute), true);
        // A string is also an IEnumerable, so it must be caught before the switch below or it
        // would come out as an array of characters.
        if (value is string text)
        {
            JsonWriter.AppendQuoted(builder, text);
            return;
        }

        // A boxed enum does not match the int or long patterns of TryGetValueText; without this
        // branch it would fall through to WriteObject as a struct. Format "D" gives the number,
        // ToString the name.
        if (type.IsEnum)
        {
            if (asString)
            {
                JsonWriter.AppendQuoted(builder, value.ToString()!);
            }
            else
            {
                builder.Append(((Enum)value).ToString("D"));
            }

            return;
        }

        if (TryGetValueText(value, out string? valueText, out bool quote))
        {
            if (quote || asString)
            {
                JsonWriter.AppendQuoted(builder, valueText);
            }
            else
            {
                builder.Append(valueText);
            }

            return;
        }

        // The order matters: dictionaries and arrays are enumerable too, so the sequence case
        // comes last. Earlier, it would write a dictionary as a list of entries and flatten a
        // multidimensional array.
        switch (value)
        {
            case PropertyTree tree:
                JsonWriter.WriteTree(builder, tree, 0);
                return;
            case ICustomJsonSerialization custom:
                PropertyTree? own = custom.Serialize();
                if (own is null)
                {
                    builder.Append("null");
                }
                else
                {
                    JsonWriter.WriteTree(builder, own, 0);
                }

                return;
            case IDictionary dictionary:
                WriteDictionary(dictionary, type, field, args);
                return;
            case Array array:
                WriteArray(array, field, args);
                return;
            // With the attribute on its field, a collection skips this case and is written as an
            // object by its own fields.
            case IEnumerable enumerable when field is null || !field.IsDefined(typeof(SerializeToJsonDirectlyAttribute), true):
                WriteEnumerable(enumerable, type, field, args);
                return;
        }

        if (type.IsClass || type.IsInterface || (type.IsValueType && !type.IsPrimitive))
        {
            WriteObject(value, type, field, declaredType, args);
            return;
        }

        Log.ErrorFormat("Unable to parse object {0} of type {1} with key {2}", value, type, key);
    }

    /// <summary>The invariant text of a plain value; <paramref name="quote"/> when JSON needs it quoted.</summary>
    internal static bool TryGetValueText(object value, out string text, out bool quote)
    {
        quote = false;
        switch (value)
        {
            case bool b:
                text = b ? "true" : "false";
                return true;
            case char c:
                // A bare character is not JSON; it is written as a one-letter string.
                text = c.ToString();
                quote = true;
                return true;
            case int i:
                text = i.ToString(CultureInfo.InvariantCulture);
                return true;
            case long l:
                text = l.ToString(CultureInfo.InvariantCulture);
                return true;
            case float f:
                text = f.ToString(CultureInfo.InvariantCulture);
                // JSON has no number syntax for NaN or infinity, so these go out as strings.
                quote = !float.IsFinite(f);
                return true;
            case double d:
                text = d.ToString(CultureInfo.InvariantCulture);
                quote = !double.IsFinite(d);
                return true;
            case byte or sbyte or short or ushort or uint or ulong or decimal:
                text = ((IFormattable)value).ToString(null, CultureInfo.InvariantCulture);
                return true;
            case DateTime dt:
                // Format "s" is sortable and precise to the second; fractions and the DateTimeKind
                // are not written.
                text = dt.ToString("s", CultureInfo.InvariantCulture);
                quote = true;
                return true;
            default:
                text = string.Empty;
                return false;
        }
    }

    private static void WriteObject(object value, Type type, FieldInfo? field, Type? declaredType, JsonSerializationArgs args)
    {
        StringBuilder builder = args.builder;
        builder.Append('{');
        bool first = true;
        // The type name goes first, and clearing the flag makes the first field put a comma after
        // it.
        if (ShouldEncodeInstanceType(field, declaredType, type))
        {
            JsonWriter.WriteKey(builder, InstanceTypeKey);
            JsonWriter.AppendQuoted(builder, ReflectionUtility.GetTypeName(type));
            first = false;
        }

        foreach (FieldInfo member in JsonUtility.GetSerializableFields(type, args.dontSerializeFieldAttributesTypes as IReadOnlyCollection<Type>))
        {
            if (!first)
            {
                builder.Append(',');
            }

            first = false;
            // The alias changes only the written key; the path in the args still uses the field's
            // real name.
            string name = member.GetCustomAttribute<SerializeToJsonAsAttribute>(true)?.Alias ?? member.Name;
            Serialize(member.GetValue(value), name, member, member.FieldType, args.GoDeeper(member));
        }

        builder.Append('}');
    }

    private static void WriteDictionary(IDictionary dictionary, Type type, FieldInfo? field, JsonSerializationArgs args)
    {
        StringBuilder builder = args.builder;
        // The generic interface supplies the key and value types. A Hashtable has none, so null is
        // written in its place.
        Type? generic = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        if (generic is null)
        {
            Log.Error("Can't serialize non-generic dictionary");
            builder.Append("null");
            return;
        }

        Type[] arguments = generic.GetGenericArguments();
        if (arguments.Length != 2)
        {
            Log.Error("Can't serialize dictionary of different number of args than 2!");
            builder.Append("null");
            return;
        }

        Type keyType = arguments[0];
        // Judged by the declared key type, so a dictionary keyed by object is refused even if its
        // keys are all strings.
        if (!(keyType.IsPrimitive || keyType == typeof(string) || keyType.IsEnum))
        {
            Log.ErrorFormat("Type {0} can't be used as a key in serialized dictionary!", keyType);
            builder.Append("null");
            return;
        }

        builder.Append('{');
        bool first = true;
        int index = 0;
        foreach (DictionaryEntry entry in dictionary)
        {
            if (!first)
            {
                builder.Append(',');
            }

            first = false;
            // JSON keys are strings, so an int key 3 becomes "3" and an enum key becomes its
            // number, whatever attributes the field has.
            string keyText = entry.Key switch
            {
                string s => s,
                Enum e => e.ToString("D"),
                _ => TryGetValueText(entry.Key, out string t, out _) ? t : entry.Key.ToString() ?? string.Empty,
            };
            JsonWriter.WriteKey(builder, keyText);
            // The path takes the entry's position, not its key.
            Serialize(entry.Value, null, field, arguments[1], args.GoDeeper(index++));
        }

        builder.Append('}');
    }

    private static void WriteArray(Array array, FieldInfo? field, JsonSerializationArgs args)
    {
        Type elementType = array.GetType().GetElementType()!;
        if (array.Rank == 1)
        {
            StringBuilder builder = args.builder;
            builder.Append('[');
            for (int i = 0; i < array.Length; i++)
            {
                if (i > 0)
                {
                    builder.Append(',');
                }

                Serialize(array.GetValue(i), null, field, elementType, args.GoDeeper(i));
            }

            builder.Append(']');
            return;
        }

        // Arrays of higher rank become nested arrays, one level per dimension: an int[2,3] gives
        // two inner arrays of three numbers.
        WriteDimension(array, new int[array.Rank], 0, elementType, field, args);
    }

    private static void WriteDimension(Array array, int[] indices, int dimension, Type elementType, FieldInfo? field, JsonSerializationArgs args)
    {
        StringBuilder builder = args.builder;
        builder.Append('[');
        int length = array.GetLength(dimension);
        for (int i = 0; i < length; i++)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            // One index array serves the whole recursion. Each level overwrites its own slot
            // before going further in, so all slots are current when the innermost dimension reads
            // the element.
            indices[dimension] = i;
            if (dimension == array.Rank - 1)
            {
                Serialize(array.GetValue(indices), null, field, elementType, args.GoDeeper(i));
            }
            else
            {
                WriteDimension(array, indices, dimension + 1, elementType, field, args.GoDeeper(i));
            }
        }

        builder.Append(']');
    }

    private static void WriteEnumerable(IEnumerable enumerable, Type type, FieldInfo? field, JsonSerializationArgs args)
    {
        // For a non-generic sequence such as ArrayList the element type stays null, which skips
        // the declared-type comparison for its elements.
        Type? elementType = type.GetInterfaces().Append(type)
            .FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))?.GetGenericArguments()[0];
        StringBuilder builder = args.builder;
        builder.Append('[');
        int index = 0;
        foreach (object? element in enumerable)
        {
            if (index > 0)
            {
                builder.Append(',');
            }

            // The index moves on only here, after the comma test, so the first element is passed
            // 0.
            Serialize(element, null, field, elementType, args.GoDeeper(index++));
        }

        builder.Append(']');
    }
}
