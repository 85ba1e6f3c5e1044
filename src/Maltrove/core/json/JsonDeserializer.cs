/*
 * Rebuilds objects from a parsed tree that keeps plain values as text leaves in Properties and
 * nested values in PropertyTrees. DeserializeFromPropertyTree is both the entry point and the
 * point of recursion: it settles the type, checks the depth and hands over to Build, which picks a
 * filler for arrays, lists, maps or plain objects. The fillers send leaves through ParseValue and
 * subtrees back to the entry point. One DeserializationArgs travels through the whole recursion
 * with the field cache and the depth count.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.Serialization;
using Maltrove.Utility;
using Gloamery.Engine;

namespace Maltrove.Serialization.Json;

/// <summary>
/// Builds objects from trees by reflection over their fields. Data errors never raise: unknown keys
/// are skipped, bad values are logged and defaulted, refused type names keep the default.
/// </summary>
public static class JsonDeserializer
{
    /// <summary>Builds an object of <paramref name="type"/> (or of the type the tree names) from the tree.</summary>
    public static object? DeserializeFromPropertyTree(Type? type, PropertyTree? tree, DeserializationArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (tree is null)
        {
            Exceptions.Throw(new ArgumentNullException("propertyTree", "Property tree cannot be null"));
            return null;
        }

        // A type named by the text is built only where the declared type narrows what it may be: under
        // an object slot any class of the program would do, so such text is read as plain JSON.
        if (tree.Properties.TryGetValue(JsonSerializer.InstanceTypeKey, out SmartProperty<string>? typeLeaf)
            && (type != typeof(object) || IsNamedPlainValue(typeLeaf.Value, tree)))
        {
            if (!TryResolveNamedType(typeLeaf.Value, type, tree, out Type? named))
            {
                return type == typeof(PropertyTree) ? tree : null;
            }

            if (named is not null)
            {
                // A plain value is parsed from its text, since constructing the type would give
                // only its default: "System.Int32" with "5" yields a boxed 5. Text that does not
                // parse yields null.
                if (tree.Properties.TryGetValue(JsonSerializer.InstanceValueKey, out SmartProperty<string>? valueLeaf) && IsPlainValueType(named))
                {
                    return ParseValue(valueLeaf.Value, named, JsonSerializer.InstanceValueKey, out object? plain) ? plain : null;
                }

                type = named;
            }
        }

        // Reached with null when the caller gave no type and the tree names none that is known.
        if (type is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(type), "Type cannot be null when deserializing object"));
            return null;
        }

        // Depth is 0 at the root and grows by one for each nested call, so a tree deeper than the
        // parser's limit ends in null here instead of recursing further.
        if (args.depth > JsonParser.MaxDepth)
        {
            Log.Error("Json deserialization stopped: the tree is nested too deeply.");
            return null;
        }

        args.depth++;
        try
        {
            return Build(type, tree, args);
        }
        finally
        {
            args.depth--;
        }
    }

    /// <summary>
    /// Converts leaf text to a value of the type: "null" is the default, strings as they are,
    /// numbers, bool, char and DateTime by their invariant parse, enumerations by name or number.
    /// </summary>
    public static bool ParseValue(string? text, Type type, string fieldName, out object? value)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Tested before the string case, so the text "null" gives the type's default and not a
        // four-letter string. It counts as parsed, so it does overwrite a field's starting value.
        if (text is null || text == "null")
        {
            value = ReflectionUtility.GetDefaultValue(type);
            return true;
        }

        // An object slot says nothing about the type, so the text stays as it is: a 5 in the JSON
        // arrives as the string "5".
        if (type == typeof(object))
        {
            value = text;
            return true;
        }

        if (TryParse(text, Nullable.GetUnderlyingType(type) ?? type, out value))
        {
            return true;
        }

        Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", fieldName, LogText.Outside(text));
        // Callers choose what failure means: FillObject ignores this default and leaves the field
        // alone, while FillList and FillDictionary store it.
        value = type.IsValueType ? Activator.CreateInstance(type) : null;
        return false;
    }

    /// <summary>
    /// The result says whether the name may be used, and named says which type to build. An unknown
    /// or empty name is not a refusal: named stays null and the object is read as the declared
    /// type.
    /// </summary>
    private static bool TryResolveNamedType(string? name, Type? requested, PropertyTree tree, out Type? named)
    {
        named = ReflectionUtility.GetTypeIncludingFormerNames(name);
        if (named is null)
        {
            if (!string.IsNullOrEmpty(name))
            {
                Log.WarningFormat("Type '{0}' named in JSON is not known; reading the object as '{1}'.", LogText.Outside(name), requested?.FullName ?? "null");
            }

            return true;
        }

        // The name can only narrow the declared type: a slot of a base class or interface accepts
        // a derived class. With no declared type, a known name is accepted as it stands.
        if (requested is null || requested.IsAssignableFrom(named))
        {
            return true;
        }

        if (requested == typeof(PropertyTree))
        {
            named = null;
            return true;
        }

        Log.ErrorFormat("Type '{0}' named in JSON can't be used where '{1}' is expected. The value is left at its default.", LogText.Outside(name), requested.FullName);
        named = null;
        return false;
    }

    private static object? Build(Type type, PropertyTree tree, DeserializationArgs args)
    {
        if (type == typeof(object))
        {
            return tree.HasSequentialLayout ? BuildArray(typeof(object[]), tree, args) : BuildMap(tree, args);
        }

        if (type == typeof(PropertyTree) || type.IsAssignableFrom(typeof(PropertyTree)) && type.IsInstanceOfType(tree))
        {
            // Hands out the tree itself, so the result and the source share later changes.
            return tree;
        }

        if (type.IsArray)
        {
            return BuildArray(type, tree, args);
        }

        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || type == typeof(string) || type.IsPrimitive)
        {
            Log.ErrorFormat("Json deserialization can't create an object of type '{0}'.", type.FullName);
            return null;
        }

        object? instance;
        try
        {
            // A non-public parameterless constructor is accepted too. A struct comes back boxed,
            // and the reflection calls in FillObject change that box, which is what is returned.
            instance = Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or TargetInvocationException or NotSupportedException)
        {
            Log.ErrorFormat("Json deserialization can't create an object of type '{0}': {1}", type.FullName, (e.InnerException ?? e).Message);
            return null;
        }

        // Activator.CreateInstance returns null for a Nullable type.
        if (instance is null)
        {
            return null;
        }

        // Such an object reads the whole tree itself, so no field is filled here and
        // OnDeserialization is not called.
        if (instance is ICustomJsonSerialization custom)
        {
            custom.Deserialize(tree);
            return custom;
        }

        // The element type is taken from the first type argument, so this path needs a generic
        // type.
        if (instance is IList list && type.IsGenericType)
        {
            FillList(list, type.GetGenericArguments()[0], tree, args);
        }
        else if (instance is IDictionary dictionary && GetDictionaryArguments(type) is { } arguments)
        {
            FillDictionary(dictionary, arguments[0], arguments[1], tree, args);
        }
        else
        {
            FillObject(instance, type, tree, args);
        }

        if (instance is IDeserializationCallback callback)
        {
            callback.OnDeserialization(null);
        }

        return instance;
    }

    private static void FillObject(object instance, Type type, PropertyTree tree, DeserializationArgs args)
    {
        List<FieldInfo> fields = args.GetFields(type);
        foreach (KeyValuePair<string, SmartProperty<string>> leaf in tree.Properties)
        {
            FieldInfo? field = FindField(fields, leaf.Key);
            if (field is null)
            {
                continue;
            }

            if (field.IsDefined(typeof(GenericObjectAttribute), true) && field.FieldType == typeof(object) && leaf.Value.Value == "null")
            {
                field.SetValue(instance, null);
                continue;
            }

            // A value that does not parse is logged by its key and the field keeps what its class
            // starts it with (a bad "yes" must not turn a true default into false).
            if (ParseValue(leaf.Value.Value, field.FieldType, field.Name, out object? value))
            {
                SetField(field, instance, value);
            }
        }

        foreach (KeyValuePair<string, PropertyTree> subtree in tree.PropertyTrees)
        {
            FieldInfo? field = FindField(fields, subtree.Key);
            if (field is null)
            {
                continue;
            }

            object? value = DeserializeFromPropertyTree(field.FieldType, subtree.Value, args);
            // A null here means no value was built; skipping leaves a value-type field, nullable
            // ones included, at its class's starting value. A reference field does take the null.
            if (value is null && field.FieldType.IsValueType)
            {
                continue;
            }

            SetField(field, instance, value);
        }
    }

    private static void SetField(FieldInfo field, object instance, object? value)
    {
        // FieldInfo.SetValue raises for an incompatible value, so a mismatch is logged here first
        // and the field is left alone.
        if (value is not null && !field.FieldType.IsInstanceOfType(value))
        {
            Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", field.Name, LogText.Outside(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)));
            return;
        }

        field.SetValue(instance, value);
    }

    private static FieldInfo? FindField(List<FieldInfo> fields, string key)
    {
        // Field names are searched completely before aliases, so when one field is called "a" and
        // another carries the alias "a", the key "a" goes to the first.
        foreach (FieldInfo field in fields)
        {
            if (field.Name == key)
            {
                return field;
            }
        }

        foreach (FieldInfo field in fields)
        {
            if (field.GetCustomAttribute<SerializeToJsonAsAttribute>(true)?.Alias == key)
            {
                return field;
            }
        }

        return null;
    }

    private static void FillList(IList list, Type elementType, PropertyTree tree, DeserializationArgs args)
    {
        // Leaves and subtrees sit in separate dictionaries, so walking the index keys restores the
        // order: for [5, {...}, 7] the keys "0" and "2" are leaves and "1" is a subtree.
        int count = tree.Count;
        for (int i = 0; i < count; i++)
        {
            string key = i.ToString(CultureInfo.InvariantCulture);
            if (tree.Properties.TryGetValue(key, out SmartProperty<string>? leaf))
            {
                // The result flag is not needed, because on failure value holds the default and
                // positions stay aligned: ["1", "x", "3"] read as int gives 1, 0, 3.
                ParseValue(leaf.Value, elementType, string.Create(CultureInfo.InvariantCulture, $"array[{i}]"), out object? value);
                AddChecked(list, elementType, value);
            }
            else if (tree.PropertyTrees.TryGetValue(key, out PropertyTree? sub))
            {
                AddChecked(list, elementType, DeserializeFromPropertyTree(elementType, sub, args));
            }
        }
    }

    private static void AddChecked(IList list, Type elementType, object? value)
    {
        // A non-nullable value type can't hold null, so a failed subtree becomes the type's
        // default and still takes up its position.
        if (value is null && elementType.IsValueType && Nullable.GetUnderlyingType(elementType) is null)
        {
            value = Activator.CreateInstance(elementType);
        }

        if (value is not null && !elementType.IsInstanceOfType(value))
        {
            value = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
        }

        list.Add(value);
    }

    /// <summary>
    /// Looks at the interfaces as well, so a non-generic class derived from a dictionary of string
    /// to int is recognised and gives string and int; null means the type is no generic dictionary.
    /// </summary>
    private static Type[]? GetDictionaryArguments(Type type) =>
        type.GetInterfaces().Append(type)
            .FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>))?.GetGenericArguments();

    private static void FillDictionary(IDictionary dictionary, Type keyType, Type valueType, PropertyTree tree, DeserializationArgs args)
    {
        foreach (KeyValuePair<string, SmartProperty<string>> leaf in tree.Properties)
        {
            if (!ParseValue(leaf.Key, keyType, "key", out object? key) || key is null)
            {
                continue;
            }

            ParseValue(leaf.Value.Value, valueType, "value", out object? value);
            // The indexer overwrites, so keys that parse alike don't raise: with int keys, "1" and
            // "01" both become 1 and the later entry stays.
            dictionary[key] = value;
        }

        foreach (KeyValuePair<string, PropertyTree> subtree in tree.PropertyTrees)
        {
            if (!ParseValue(subtree.Key, keyType, "key", out object? key) || key is null)
            {
                continue;
            }

            object? value = DeserializeFromPropertyTree(valueType, subtree.Value, args);
            // A null fits reference and nullable types only. A subtree that gives no struct value
            // drops its entry, whereas a leaf that does not parse stores the default.
            bool fits = value is null
                ? !valueType.IsValueType || Nullable.GetUnderlyingType(valueType) is not null
                : valueType.IsInstanceOfType(value);
            if (fits)
            {
                dictionary[key] = value;
            }
            else
            {
                Log.ErrorFormat("The entry '{0}' of a map of '{1}' holds no such value; the entry is skipped.", LogText.Outside(subtree.Key), valueType.FullName);
            }
        }
    }

    private static Dictionary<string, object?> BuildMap(PropertyTree tree, DeserializationArgs args)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, SmartProperty<string>> leaf in tree.Properties)
        {
            map[leaf.Key] = leaf.Value.Value == "null" ? null : leaf.Value.Value;
        }

        foreach (KeyValuePair<string, PropertyTree> subtree in tree.PropertyTrees)
        {
            map[subtree.Key] = DeserializeFromPropertyTree(typeof(object), subtree.Value, args);
        }

        return map;
    }

    private static Array? BuildArray(Type arrayType, PropertyTree tree, DeserializationArgs args)
    {
        Type? elementType = arrayType.GetElementType();
        if (elementType is null)
        {
            Log.WarningFormat("Could not fetch array element type from array of type {0}", arrayType);
            return null;
        }

        int rank = arrayType.GetArrayRank();
        var lengths = new int[rank];
        // Each further dimension takes its length from the first element of the level above: [[1,
        // 2], [3, 4], [5, 6]] read as int[,] gives lengths 3 and 2. A first element that is no
        // subtree gives 0 for the next dimension.
        PropertyTree? level = tree;
        for (int d = 0; d < rank; d++)
        {
            lengths[d] = level?.Count ?? 0;
            level = d < rank - 1 ? level?.GetPropertyTreeQuietAt("0") : null;
        }

        Array array = Array.CreateInstance(elementType, lengths);
        var indices = new int[rank];
        FillDimension(array, tree, indices, 0, elementType, args);
        return array;
    }

    /// <summary>
    /// Recurses once per dimension and shares indices between the levels; each level writes only
    /// its own slot, so at the innermost one indices holds the full position, such as [1, 0] for
    /// the first cell of the second row.
    /// </summary>
    private static void FillDimension(Array array, PropertyTree tree, int[] indices, int dimension, Type elementType, DeserializationArgs args)
    {
        int length = array.GetLength(dimension);
        for (int i = 0; i < length; i++)
        {
            indices[dimension] = i;
            string key = i.ToString(CultureInfo.InvariantCulture);
            if (dimension < array.Rank - 1)
            {
                if (tree.PropertyTrees.TryGetValue(key, out PropertyTree? sub))
                {
                    FillDimension(array, sub, indices, dimension + 1, elementType, args);
                }

                continue;
            }

            object? value = null;
            if (tree.Properties.TryGetValue(key, out SmartProperty<string>? leaf))
            {
                ParseValue(leaf.Value, elementType, string.Create(CultureInfo.InvariantCulture, $"array[{i}]"), out value);
            }
            else if (tree.PropertyTrees.TryGetValue(key, out PropertyTree? sub))
            {
                value = DeserializeFromPropertyTree(elementType, sub, args);
            }

            // A cell that is missing or does not fit is not set and keeps the default from
            // Array.CreateInstance.
            if (value is not null && elementType.IsInstanceOfType(value))
            {
                array.SetValue(value, indices);
            }
        }
    }

    private static PropertyTree? GetPropertyTreeQuietAt(this PropertyTree tree, string key) =>
        tree.PropertyTrees.TryGetValue(key, out PropertyTree? sub) ? sub : null;

    // The editor's pair {"core_InstanceType": "System.Int32", "core_InstanceValue": "5"} holds a plain
    // value, parsed rather than constructed, so it is read under object slots too.
    private static bool IsNamedPlainValue(string? name, PropertyTree tree) =>
        tree.Properties.ContainsKey(JsonSerializer.InstanceValueKey)
        && ReflectionUtility.GetTypeIncludingFormerNames(name) is { } named && IsPlainValueType(named);

    /// <summary>
    /// decimal and DateTime are listed because IsPrimitive is false for them.
    /// </summary>
    private static bool IsPlainValueType(Type type) =>
        type == typeof(string) || type.IsPrimitive || type.IsEnum || type == typeof(decimal) || type == typeof(DateTime);

    private static bool TryParse(string text, Type type, out object? value)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        const NumberStyles Integer = NumberStyles.Integer;
        // In the invariant culture the comma groups digits, so "1,234.5" is 1234.5 and "1,5" is
        // 15, while "1e3" is 1000.
        const NumberStyles Real = NumberStyles.Float | NumberStyles.AllowThousands;
        bool ok;
        // An enumeration has the type code of its underlying number, so it enters one of the
        // number cases first. Those cases break instead of returning, which lets the enumeration
        // check after the switch run.
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.String:
                value = text;
                return true;
            case TypeCode.Boolean:
                ok = bool.TryParse(text, out bool b);
                value = b;
                return ok;
            case TypeCode.Char:
                ok = char.TryParse(text, out char c);
                value = c;
                return ok;
            case TypeCode.SByte:
                ok = sbyte.TryParse(text, Integer, inv, out sbyte sb);
                value = sb;
                break;
            case TypeCode.Byte:
                // Text out of range fails instead of wrapping: "300" for a byte returns false.
                ok = byte.TryParse(text, Integer, inv, out byte by);
                value = by;
                break;
            case TypeCode.Int16:
                ok = short.TryParse(text, Integer, inv, out short s);
                value = s;
                break;
            case TypeCode.UInt16:
                ok = ushort.TryParse(text, Integer, inv, out ushort us);
                value = us;
                break;
            case TypeCode.Int32:
                ok = int.TryParse(text, Integer, inv, out int i);
                value = i;
                break;
            case TypeCode.UInt32:
                ok = uint.TryParse(text, Integer, inv, out uint ui);
                value = ui;
                break;
            case TypeCode.Int64:
                ok = long.TryParse(text, Integer, inv, out long l);
                value = l;
                break;
            case TypeCode.UInt64:
                ok = ulong.TryParse(text, Integer, inv, out ulong ul);
                value = ul;
                break;
            case TypeCode.Single:
                ok = float.TryParse(text, Real, inv, out float f);
                value = f;
                break;
            case TypeCode.Double:
                ok = double.TryParse(text, Real, inv, out double d);
                value = d;
                break;
            case TypeCode.Decimal:
                ok = decimal.TryParse(text, Real, inv, out decimal m);
                value = m;
                break;
            case TypeCode.DateTime:
                // RoundtripKind keeps the kind written in the text, so a time ending in Z stays
                // UTC and isn't converted to local time.
                ok = DateTime.TryParse(text, inv, DateTimeStyles.RoundtripKind, out DateTime dt);
                value = dt;
                break;
            default:
                value = null;
                return false;
        }

        if (type.IsEnum)
        {
            // The number parse above is discarded: "Red" fails it and can still be found here by
            // name.
            return TryParseEnum(text, type, out value);
        }

        return ok;
    }

    // Flags enumerations keep any combination of bits as written; other enumerations only defined values.
    private static bool TryParseEnum(string text, Type type, out object? value)
    {
        if (!Enum.TryParse(type, text, ignoreCase: false, out value) || value is null)
        {
            value = null;
            return false;
        }

        // Enum.TryParse accepts any number that fits the underlying type, so "7" parses for an
        // enumeration with members 0 to 2 and only this test refuses it.
        if (type.IsDefined(typeof(FlagsAttribute), false) || Enum.IsDefined(type, value))
        {
            return true;
        }

        value = null;
        return false;
    }
}
