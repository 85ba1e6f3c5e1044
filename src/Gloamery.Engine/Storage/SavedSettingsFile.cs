using System.Buffers;
using System.Text.Json;

namespace Gloamery.Engine.Storage;

/// <summary>
/// The saved-settings file format: a JSON object with "format" 1 and one object per kind,
/// "ints", "floats" and "strings", each from key to value, keys sorted so the file diffs well.
/// Non-finite floats are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class SavedSettingsFile
{
    public const int Format = 1;

    /// <summary>How much of a key or value a problem shows (the log line names a few problems).</summary>
    private const int ShownLength = 60;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static byte[] Write(KeyValuePair<string, SavedValue>[] entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new ArrayBufferWriter<byte>(64 + (entries.Length * 40));
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Format);
            WriteSection(writer, "ints", entries, SavedValueKind.Int);
            WriteSection(writer, "floats", entries, SavedValueKind.Float);
            WriteSection(writer, "strings", entries, SavedValueKind.String);
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a file. Answers null with <paramref name="fatal"/> set when the file cannot be used at
    /// all; otherwise the values, with <paramref name="problems"/> naming entries that were skipped.
    /// </summary>
    public static Dictionary<string, SavedValue>? Read(byte[] bytes, out string fatal, out List<string> problems)
    {
        problems = [];
        fatal = "";
        if (bytes.Length == 0)
        {
            fatal = "the file is empty";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            return ReadRoot(document.RootElement, out fatal, problems);
        }
        catch (JsonException e)
        {
            fatal = $"it is not valid JSON ({LogText.MessageOf(e)})";
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // Text the JSON reader accepts but cannot turn into strings: broken UTF-8, a lone surrogate escape.
            fatal = $"it holds text that is not valid ({LogText.MessageOf(e)})";
        }

        problems.Clear();
        return null;
    }

    private static Dictionary<string, SavedValue>? ReadRoot(JsonElement root, out string fatal, List<string> problems)
    {
        fatal = "";
        if (root.ValueKind != JsonValueKind.Object)
        {
            fatal = "its top level is not a JSON object";
            return null;
        }

        if (!root.TryGetProperty("format", out var format))
        {
            fatal = $"it has no \"format\": {Format} marker";
            return null;
        }

        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != Format)
        {
            fatal = $"its \"format\" marker is {LogText.Outside(format.GetRawText(), 20)}, not the number {Format}";
            return null;
        }

        var values = new Dictionary<string, SavedValue>(StringComparer.Ordinal);
        ReadSection(root, "ints", values, problems, ReadInt);
        ReadSection(root, "floats", values, problems, ReadFloat);
        ReadSection(root, "strings", values, problems, ReadString);
        return values;
    }

    private static void WriteSection(
        Utf8JsonWriter writer, string name, KeyValuePair<string, SavedValue>[] entries, SavedValueKind kind)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in entries)
        {
            if (value.Kind != kind)
            {
                continue;
            }

            switch (kind)
            {
                case SavedValueKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case SavedValueKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(key, value.Float);
                    break;
                case SavedValueKind.Float:
                    writer.WriteString(key, float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    writer.WriteString(key, value.Text);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    private static void ReadSection(
        JsonElement root,
        string name,
        Dictionary<string, SavedValue> values,
        List<string> problems,
        Func<JsonElement, SavedValue?> read)
    {
        if (!root.TryGetProperty(name, out var section))
        {
            return;
        }

        if (section.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"\"{name}\" is not an object");
            return;
        }

        foreach (var property in section.EnumerateObject())
        {
            if (read(property.Value) is not { } value)
            {
                problems.Add($"{name}.{LogText.Outside(property.Name, ShownLength)} has the unusable value {LogText.Outside(property.Value.GetRawText(), ShownLength)}");
            }
            else if (!values.TryAdd(property.Name, value))
            {
                problems.Add($"{name}.{LogText.Outside(property.Name, ShownLength)} repeats a key already read; the first value is kept");
            }
        }
    }

    private static SavedValue? ReadInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? SavedValue.Of(i) : null;

    private static SavedValue? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f))
        {
            return SavedValue.Of(f);
        }

        if (e.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        // ValueEquals, unlike GetString, does not throw on text that is not valid UTF-8.
        return e.ValueEquals("NaN") ? SavedValue.Of(float.NaN)
            : e.ValueEquals("Infinity") ? SavedValue.Of(float.PositiveInfinity)
            : e.ValueEquals("-Infinity") ? SavedValue.Of(float.NegativeInfinity)
            : null;
    }

    private static SavedValue? ReadString(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        try
        {
            return SavedValue.Of(e.GetString()!);
        }
        catch (InvalidOperationException)
        {
            // Not valid text (broken UTF-8, a lone surrogate escape): an unusable entry.
            return null;
        }
    }
}
