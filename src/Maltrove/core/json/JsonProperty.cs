namespace Maltrove;

/// <summary>A parsed leaf: its text and its JSON kind. Only strings are quoted when written back.</summary>
public class JsonProperty : SmartProperty<string>
{
    public JsonProperty()
    {
    }

    public JsonProperty(string? value, JsonObjectType objectType = JsonObjectType.String)
        : base(value!, (int)objectType)
    {
    }

    // Kept in the holder's mark, not a field of its own: a large document has many leaves.
    public JsonObjectType ObjectType
    {
        get => (JsonObjectType)Mark;
        set => Mark = (int)value;
    }

    public bool EnquoteValue => ObjectType == JsonObjectType.String;

    /// <summary>A leaf of kind Null holding the text "null".</summary>
    public static JsonProperty CreateNull() => new("null", JsonObjectType.Null);
}
