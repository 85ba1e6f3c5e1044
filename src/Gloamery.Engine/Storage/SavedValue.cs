namespace Gloamery.Engine.Storage;

/// <summary>One stored setting: an int, a float or a string.</summary>
internal readonly record struct SavedValue(SavedValueKind Kind, int Int, float Float, string? Text)
{
    public static SavedValue Of(int value) => new(SavedValueKind.Int, value, 0, null);

    public static SavedValue Of(float value) => new(SavedValueKind.Float, 0, value, null);

    public static SavedValue Of(string value) => new(SavedValueKind.String, 0, 0, value);
}

/// <summary>The kinds a saved setting can have.</summary>
internal enum SavedValueKind
{
    Int,
    Float,
    String,
}
