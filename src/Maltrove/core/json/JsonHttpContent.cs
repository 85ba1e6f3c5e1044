using System.Text;

namespace Maltrove.Serialization.Json;

/// <summary>An HTTP request body holding the compact JSON of an object, media type "application/json".</summary>
public sealed class JsonHttpContent : StringContent
{
    public JsonHttpContent(object? value)
        : this(value, Encoding.UTF8)
    {
    }

    public JsonHttpContent(object? value, Encoding encoding)
        : base(global::Maltrove.Json.SerializeToString(value), encoding, "application/json")
    {
    }
}
