using System.Text;

namespace Maltrove.Serialization.Json;

/// <summary>A web-request body: the compact JSON of an object as UTF-8 bytes.</summary>
public sealed class JsonPayload
{
    private JsonPayload(byte[] data)
    {
        Data = data;
    }

    public byte[] Data { get; }

    public string ContentType { get; } = "application/json";

    /// <summary>The method a request made from this payload uses unless told otherwise.</summary>
    public string DefaultMethod { get; } = "POST";

    public static JsonPayload CreatePostFromObject(object? value) => new(Encoding.UTF8.GetBytes(global::Maltrove.Json.SerializeToString(value)));
}
