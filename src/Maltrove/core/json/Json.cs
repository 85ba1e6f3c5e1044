using System.Text;
using Maltrove.Serialization.Json;

namespace Maltrove;

/// <summary>Entry points of the framework JSON: text, trees and objects.</summary>
public static class Json
{
    /// <summary>The object as JSON, compact unless <paramref name="prettyPrint"/>.</summary>
    public static string SerializeToString(object? value, bool prettyPrint = false)
    {
        var args = new JsonSerializationArgs(new StringBuilder(256));
        JsonSerializer.Serialize(value, null, null, args);
        string text = args.builder.ToString();
        return prettyPrint ? JsonUtility.PrettyPrintJson(text) : text;
    }

    /// <summary>The object as a tree (serialized, then parsed).</summary>
    public static PropertyTree SerializeToPropertyTree(object? value) => GetPropertyTreeFromJson(SerializeToString(value));

    /// <summary>Parses a document; raises <see cref="InvalidJsonFormatException"/> for text it does not accept.</summary>
    public static PropertyTree GetPropertyTreeFromJson(string? text) => JsonParser.Parse(text);

    public static string GetJsonFromPropertyTree(PropertyTree tree) => GetJsonFromPropertyTree(tree, false);

    public static string GetJsonFromPropertyTree(PropertyTree tree, bool prettyPrint)
    {
        string text = JsonParser.GetJsonFromPropertyTree(tree);
        return prettyPrint ? JsonUtility.PrettyPrintJson(text) : text;
    }

    public static T? DeserializeFromString<T>(string? text) => DeserializeFromString(typeof(T), text) is T value ? value : default;

    /// <summary>Parses the text and builds an object; a parse error is raised, data errors are logged.</summary>
    public static object? DeserializeFromString(Type type, string? text)
    {
        PropertyTree? tree = text is null ? null : GetPropertyTreeFromJson(text);
        if (tree is null)
        {
            Log.Error("Can't deserialize as object");
            return null;
        }

        return JsonDeserializer.DeserializeFromPropertyTree(type, tree, new DeserializationArgs());
    }

    public static object? DeserializeFromPropertyTree(Type type, PropertyTree? tree) =>
        JsonDeserializer.DeserializeFromPropertyTree(type, tree, new DeserializationArgs());

    public static T? DeserializeFromPropertyTree<T>(PropertyTree? tree) =>
        DeserializeFromPropertyTree(typeof(T), tree) is T value ? value : default;

    /// <summary>The text inside double quotes, nothing else changed.</summary>
    public static string Enquote(string? text) => "\"" + text + "\"";

    /// <summary>The text with JSON escapes for quotes, backslashes and invisible or line-breaking characters.</summary>
    public static string Escape(string? text) => JsonWriter.Escape(text);
}
