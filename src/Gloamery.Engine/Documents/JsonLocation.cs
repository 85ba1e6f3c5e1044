namespace Gloamery.Engine.Documents;

/// <summary>
/// Where a value sits in a document ("$.nodes[2].components[0].fields.speed"). Spelled out only when
/// asked (an error), so reading a large document does not format a path for every value.
/// </summary>
internal sealed class JsonLocation
{
    private readonly JsonLocation? _parent;
    private readonly string? _key;
    private readonly int _index;
    private string? _text;

    private JsonLocation(JsonLocation? parent, string? key, int index)
    {
        _parent = parent;
        _key = key;
        _index = index;
    }

    public static JsonLocation Root { get; } = new(null, null, -1) { _text = "$" };

    public JsonLocation Key(string key) => new(this, key, -1);

    public JsonLocation Item(int index) => new(this, null, index);

    /// <summary>
    /// The root of a document pasted in at this location (a node's "include"): paths inside it read
    /// "$.nodes[4].include(content/Screens/Hud.json).nodes[0]...", so an error names both documents.
    /// </summary>
    public JsonLocation Into(string documentPath) => new(null, null, -1) { _text = $"{this}({documentPath})" };

    public override string ToString() => _text ??= _key is not null
        ? $"{_parent}.{_key}"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_parent}[{_index}]");
}
