using Gloamery.Engine;

/// <summary>The text table.</summary>
public class TextManager : Component
{
    public static TextManager? Instance;

    /// <summary>The text of a key; a key missing from the table comes back unchanged.</summary>
    public string GetTextByKey(string key) => key;
}
