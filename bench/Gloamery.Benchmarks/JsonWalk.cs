using System.Text.Json;
using Maltrove;
using Newtonsoft.Json.Linq;

namespace Gloamery.Benchmarks;

/// <summary>
/// Reads every key and every value of a parsed document, the same walk for each parser: a
/// string's text, a number's text, true, false and null. The result adds up the lengths (an
/// array element counts 1 for its place), so no read can be left out and the framework's walk
/// and System.Text.Json's give the same total.
/// </summary>
public static class JsonWalk
{
    public static long Walk(PropertyTree tree)
    {
        long total = 0;
        bool isArray = tree.HasSequentialLayout;
        foreach (KeyValuePair<string, SmartProperty<string>> leaf in tree.Properties)
        {
            total += (isArray ? 1 : leaf.Key.Length) + leaf.Value.Value.Length;
        }

        foreach (KeyValuePair<string, PropertyTree> subtree in tree.PropertyTrees)
        {
            total += (isArray ? 1 : subtree.Key.Length) + Walk(subtree.Value);
        }

        return total;
    }

    public static long Walk(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                long inObject = 0;
                foreach (System.Text.Json.JsonProperty member in element.EnumerateObject())
                {
                    inObject += member.Name.Length + Walk(member.Value);
                }

                return inObject;
            case JsonValueKind.Array:
                long inArray = 0;
                foreach (JsonElement item in element.EnumerateArray())
                {
                    inArray += 1 + Walk(item);
                }

                return inArray;
            case JsonValueKind.String:
                return element.GetString()!.Length;
            case JsonValueKind.Number:
                return element.GetRawText().Length;
            case JsonValueKind.True:
                return element.GetBoolean() ? 4 : 0;
            case JsonValueKind.False:
                return element.GetBoolean() ? 0 : 5;
            default:
                return 4;
        }
    }

    public static long Walk(JToken token)
    {
        switch (token)
        {
            case JObject obj:
                long inObject = 0;
                foreach (KeyValuePair<string, JToken?> member in obj)
                {
                    inObject += member.Key.Length + Walk(member.Value!);
                }

                return inObject;
            case JArray array:
                long inArray = 0;
                foreach (JToken item in array)
                {
                    inArray += 1 + Walk(item);
                }

                return inArray;
            case JValue value:
                return value.Type switch
                {
                    JTokenType.String => ((string)value.Value!).Length,
                    JTokenType.Null => 4,
                    JTokenType.Boolean => (bool)value.Value! ? 4 : 5,
                    _ => value.ToString(Newtonsoft.Json.Formatting.None).Length,
                };
            default:
                return 0;
        }
    }
}
