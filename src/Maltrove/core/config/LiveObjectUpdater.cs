using System.Collections;
using System.Globalization;
using System.Reflection;
using Gloamery.Engine;
using Maltrove.Serialization.Json;
using Maltrove.Utility;

namespace Maltrove.Config;

/// <summary>
/// Applies a patch tree to an object that is already in use, field by field. A patch may come from a
/// server, so it reaches only what plain deserialization would set: the serializable fields of
/// configuration data (the framework's own classes, arrays, lists and dictionaries). Strings and
/// delegates are leaves, never walked into; any other object is never entered; a list is not padded
/// far past its end.
/// </summary>
internal static class LiveObjectUpdater
{
    private const int MaxDepth = JsonParser.MaxDepth;

    /// <summary>How far past a list's end a patch index may reach (the list is padded up to it).</summary>
    public const int MaxListGrowth = 1000;

    public static void UpdateContents(object target, PropertyTree patch) => UpdateContents(target, patch, 0);

    private static void UpdateContents(object target, PropertyTree patch, int depth)
    {
        if (depth > MaxDepth || (target is IExternalUpdateController controller && !controller.WantsExternalUpdates))
        {
            return;
        }

        Type type = target.GetType();
        if (type.IsValueType)
        {
            return;
        }

        bool completed;
        if (type.IsArray || target is IList)
        {
            completed = UpdateSequence(target, type, patch, depth);
        }
        else if (GetDictionaryArguments(type) is { } arguments)
        {
            completed = UpdateDictionary(target, type, arguments, patch, depth);
        }
        else
        {
            completed = UpdateObject(target, type, patch, depth);
        }

        if (completed && target is IExternalUpdateNotifier notifier)
        {
            notifier.UpdatedExternally();
        }
    }

    private static bool UpdateSequence(object target, Type type, PropertyTree patch, int depth)
    {
        int highest = -1;
        var indexes = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string key in patch.Properties.Keys.Concat(patch.PropertyTrees.Keys))
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            {
                // A remote patch with a bad index must not take the caller down.
                Log.ErrorFormat("Patch key '{0}' of a sequence is not a decimal index. The sequence will not be updated!", LogText.Outside(key));
                return false;
            }

            indexes[key] = index;
            highest = Math.Max(highest, index);
        }

        Type elementType = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
        IList list;
        if (type.IsArray)
        {
            if (target is not Array array)
            {
                Log.Error("Can't parse target sequential object to Array!");
                return false;
            }

            if (array.Length <= highest)
            {
                Log.Error("Dynamic expansion of arrays is not supported through reflection. Array will not be updated!");
                return false;
            }

            list = array;
        }
        else
        {
            if (target is not IList asList)
            {
                Log.Error("Can't parse target sequential object to IList!");
                return false;
            }

            list = asList;
            if (highest >= list.Count + MaxListGrowth)
            {
                Log.ErrorFormat("Patch index {0} is more than {1} past the end of the sequence ({2} items). The sequence will not be updated!", highest, MaxListGrowth, list.Count);
                return false;
            }

            while (list.Count <= highest)
            {
                list.Add(ReflectionUtility.GetDefaultValue(elementType));
            }
        }

        foreach (KeyValuePair<string, PropertyTree> entry in patch.PropertyTrees)
        {
            int index = indexes[entry.Key];
            object? current = list[index];
            switch (Classify(elementType, current, "item " + entry.Key, type))
            {
                case SubtreeUse.Enter:
                    UpdateContents(current!, entry.Value, depth + 1);
                    break;
                case SubtreeUse.Replace:
                    list[index] = Json.DeserializeFromPropertyTree(elementType, entry.Value);
                    break;
            }
        }

        foreach (KeyValuePair<string, SmartProperty<string>> entry in patch.Properties)
        {
            list[indexes[entry.Key]] = ConvertLeaf(entry.Value.Value, elementType, entry.Key);
        }

        return true;
    }

    private static bool UpdateDictionary(object target, Type type, Type[] arguments, PropertyTree patch, int depth)
    {
        Type keyType = arguments[0];
        Type valueType = arguments[1];
        if (!(keyType == typeof(string) || keyType.IsEnum || keyType.IsPrimitive))
        {
            Log.ErrorFormat("Can't update contents in dictionary of type <{0}>. The key needs to be a string, enum, or a primitive", type);
            return false;
        }

        if (target is not IDictionary dictionary)
        {
            Log.ErrorFormat("Couldn't cast the object of type <{0}> to dictionary", type);
            return false;
        }

        foreach (KeyValuePair<string, PropertyTree> entry in patch.PropertyTrees)
        {
            if (!TryKey(entry.Key, keyType, dictionary, out object? key))
            {
                continue;
            }

            object? current = dictionary[key!];
            switch (Classify(valueType, current, "value " + LogText.Outside(entry.Key), type))
            {
                case SubtreeUse.Enter:
                    UpdateContents(current!, entry.Value, depth + 1);
                    break;
                case SubtreeUse.Replace:
                    dictionary[key!] = Json.DeserializeFromPropertyTree(valueType, entry.Value);
                    break;
            }
        }

        foreach (KeyValuePair<string, SmartProperty<string>> entry in patch.Properties)
        {
            if (TryKey(entry.Key, keyType, dictionary, out object? key))
            {
                dictionary[key!] = ConvertLeaf(entry.Value.Value, valueType, "value");
            }
        }

        return true;
    }

    private static bool UpdateObject(object target, Type type, PropertyTree patch, int depth)
    {
        if (patch.Properties.ContainsKey(JsonSerializer.InstanceTypeKey))
        {
            return false;
        }

        // The fields plain deserialization sets, and no others (no runtime internals, no event delegates).
        List<FieldInfo> fields = JsonUtility.GetSerializableFields(type);
        foreach (KeyValuePair<string, PropertyTree> entry in patch.PropertyTrees)
        {
            FieldInfo? field = Find(fields, entry.Key, type);
            if (field is null)
            {
                continue;
            }

            object? current = field.GetValue(target);
            SubtreeUse use = Classify(field.FieldType, current, "field `" + field.Name + "`", type);
            if (use == SubtreeUse.Enter)
            {
                UpdateContents(current!, entry.Value, depth + 1);
            }
            else if (use == SubtreeUse.Replace)
            {
                object? created = Json.DeserializeFromPropertyTree(field.FieldType, entry.Value);
                if (created is not null || !field.FieldType.IsValueType)
                {
                    field.SetValue(target, created);
                }
            }
        }

        foreach (KeyValuePair<string, SmartProperty<string>> entry in patch.Properties)
        {
            FieldInfo? field = Find(fields, entry.Key, type);
            if (field is not null)
            {
                field.SetValue(target, ConvertLeaf(entry.Value.Value, field.FieldType, field.Name));
            }
        }

        return true;
    }

    /// <summary>
    /// What a patch subtree does to a slot of the declared type holding <paramref name="current"/>:
    /// enter an object of configuration data, replace an empty slot or a value type with a new object
    /// deserialized as the declared type, or nothing (logged) for a leaf-typed slot or an object that
    /// is not configuration data.
    /// </summary>
    private static SubtreeUse Classify(Type declared, object? current, string slot, Type owner)
    {
        if (IsLeafType(declared) || (current is not null && IsLeafType(current.GetType())))
        {
            Log.ErrorFormat("Patch gives an object for the {0} of <{1}>, which holds a single value. It will not be updated!", slot, owner.FullName);
            return SubtreeUse.Refuse;
        }

        if (current is null || current.GetType().IsValueType)
        {
            return SubtreeUse.Replace;
        }

        if (!IsConfigurationData(current.GetType()))
        {
            Log.ErrorFormat("The {0} of <{1}> holds a {2}, which is not configuration data. It will not be updated!", slot, owner.FullName, current.GetType().FullName);
            return SubtreeUse.Refuse;
        }

        return SubtreeUse.Enter;
    }

    // Strings, delegates and reflection or pointer types hold one value; a patch never walks into them.
    private static bool IsLeafType(Type type) =>
        type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type)
        || type.IsPointer || type == typeof(IntPtr) || type == typeof(UIntPtr);

    /// <summary>
    /// Whether a patch may enter an object of this type: arrays and the standard generic collections,
    /// and classes of the program's own assemblies that deserialization can build (a parameterless
    /// constructor), other than engine scene objects.
    /// </summary>
    private static bool IsConfigurationData(Type type)
    {
        if (type.IsArray)
        {
            return true;
        }

        if (type.IsGenericType && type.Namespace == "System.Collections.Generic"
            && type.GetGenericTypeDefinition() is var definition
            && (definition == typeof(List<>) || definition == typeof(Dictionary<,>)))
        {
            return true;
        }

        return !type.IsAbstract && ReflectionUtility.IsAssemblyAllowed(type.Assembly)
            && !typeof(Gloamery.Engine.Component).IsAssignableFrom(type) && !typeof(Gloamery.Engine.SceneNode).IsAssignableFrom(type)
            && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    private static FieldInfo? Find(List<FieldInfo> fields, string key, Type type)
    {
        FieldInfo? field = fields.Find(f => f.Name == key && !f.IsLiteral);
        if (field is null)
        {
            Log.ErrorFormat("Could not find field `{0}` for object of type <{1}>", LogText.Outside(key), type.FullName);
        }

        return field;
    }

    private static object? ConvertLeaf(string? text, Type type, string name)
    {
        if (!type.IsValueType && (text is null || string.Equals(text, "null", StringComparison.OrdinalIgnoreCase)))
        {
            return null;
        }

        JsonDeserializer.ParseValue(text, type, name, out object? value);
        return value;
    }

    private static bool TryKey(string text, Type keyType, IDictionary dictionary, out object? key)
    {
        if (!JsonDeserializer.ParseValue(text, keyType, "key", out key) || key is null || !dictionary.Contains(key))
        {
            key = null;
            return false;
        }

        return true;
    }

    private static Type[]? GetDictionaryArguments(Type type) =>
        type.GetInterfaces().Append(type)
            .FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>))?.GetGenericArguments();

    private enum SubtreeUse
    {
        Enter,
        Replace,
        Refuse,
    }
}
