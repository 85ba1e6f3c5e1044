using System.Collections;
using System.Globalization;
using System.Reflection;
using Maltrove.Serialization.Json;
using Maltrove.Utility;

namespace Maltrove.Config;

/// <summary>Applies a patch tree to an object that is already in use, field by field.</summary>
internal static class LiveObjectUpdater
{
    private const int MaxDepth = JsonParser.MaxDepth;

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
                Log.ErrorFormat("Patch key '{0}' of a sequence is not a decimal index. The sequence will not be updated!", key);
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
            while (list.Count <= highest)
            {
                list.Add(ReflectionUtility.GetDefaultValue(elementType));
            }
        }

        foreach (KeyValuePair<string, PropertyTree> entry in patch.PropertyTrees)
        {
            int index = indexes[entry.Key];
            object? current = list[index];
            if (current is not null && !current.GetType().IsValueType)
            {
                UpdateContents(current, entry.Value, depth + 1);
            }
            else
            {
                list[index] = Json.DeserializeFromPropertyTree(elementType, entry.Value);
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
            if (current is not null && !current.GetType().IsValueType)
            {
                UpdateContents(current, entry.Value, depth + 1);
            }
            else
            {
                dictionary[key!] = Json.DeserializeFromPropertyTree(valueType, entry.Value);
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

        List<FieldInfo> fields = ReflectionUtility.GetAllFieldsForType(type);
        foreach (KeyValuePair<string, PropertyTree> entry in patch.PropertyTrees)
        {
            FieldInfo? field = Find(fields, entry.Key, type);
            if (field is null)
            {
                continue;
            }

            object? current = field.GetValue(target);
            if (current is not null && !current.GetType().IsValueType)
            {
                UpdateContents(current, entry.Value, depth + 1);
            }
            else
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

    private static FieldInfo? Find(List<FieldInfo> fields, string key, Type type)
    {
        FieldInfo? field = fields.Find(f => f.Name == key && !f.IsLiteral);
        if (field is null)
        {
            Log.ErrorFormat("Could not find field `{0}` for object of type <{1}>", key, type.FullName);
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
}
