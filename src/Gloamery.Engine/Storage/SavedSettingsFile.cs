using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Gloamery.Engine.Storage;

/// <summary>
/// The saved-settings file format: a JSON object with "format" 1 and one object per kind,
/// "ints", "floats" and "strings", each from key to value, keys sorted so the file diffs well.
/// Non-finite floats are written as the strings "NaN", "Infinity" and "-Infinity".
/// Any other top-level member (a kind of entry a newer build keeps) is carried as it was read and
/// written back after the three sections, so a save by this build does not drop it.
/// A file never needs more than <see cref="MaxBytes"/>: every entry is counted at the most it can
/// take written out (<see cref="SizeOf"/>), the store takes no value past that and the reader keeps
/// none, so whatever was read or set can always be written back (the JSON writer refuses a single
/// text of more than about 166 million characters, and one buffer holds at most 2 GB).
/// </summary>
internal static class SavedSettingsFile
{
    public const int Format = 1;

    /// <summary>How much of a key or value a problem shows (the log line names a few problems).</summary>
    private const int ShownLength = 60;

    /// <summary>The most a saves file may take, every character of every entry counted escaped.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    /// <summary>What a file with no entries takes: the format marker and the three sections.</summary>
    public const long EmptyBytes = 96;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>
    /// The most one entry can take in the file: its key and a text escaped at six bytes a character
    /// ("\uXXXX"), a number at its longest, the indentation, quotes and separators.
    /// </summary>
    public static long SizeOf(string key, SavedValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        const long perEntry = 16;
        const long longestNumber = 24;
        var valueBytes = value.Kind == SavedValueKind.String ? (6L * value.Text!.Length) + 2 : longestNumber;
        return perEntry + (6L * key.Length) + valueBytes;
    }

    public static byte[] Write(KeyValuePair<string, SavedValue>[] entries, KeyValuePair<string, byte[]>[]? others = null)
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
            foreach (var (name, raw) in others ?? [])
            {
                // The bytes are a whole JSON value as the reader found it.
                writer.WritePropertyName(name);
                writer.WriteRawValue(raw, skipInputValidation: true);
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a file. Answers null with <paramref name="fatal"/> set when the file cannot be used at
    /// all; otherwise the values, with <paramref name="problems"/> naming entries that were skipped
    /// and <paramref name="size"/> what they take counted as <see cref="SizeOf"/> does;
    /// <paramref name="others"/> holds the top-level members that are none of ours, each as its JSON.
    /// </summary>
    public static Dictionary<string, SavedValue>? Read(
        byte[] bytes, out string fatal, out List<string> problems, out long size, out KeyValuePair<string, byte[]>[] others)
    {
        problems = [];
        others = [];
        fatal = "";
        size = EmptyBytes;
        if (bytes.Length == 0)
        {
            fatal = "the file is empty";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            var kept = new List<KeyValuePair<string, byte[]>>();
            var values = ReadRoot(document.RootElement, out fatal, problems, ref size, kept);
            others = values is null ? [] : [.. kept];
            return values;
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

    private static Dictionary<string, SavedValue>? ReadRoot(
        JsonElement root, out string fatal, List<string> problems, ref long size, List<KeyValuePair<string, byte[]>> others)
    {
        fatal = "";
        if (root.ValueKind != JsonValueKind.Object)
        {
            fatal = "its top level is not a JSON object";
            return null;
        }

        // One pass over the top level rather than a look-up per name: a look-up compares every name
        // it passes, and a name that is no text (a lone surrogate escape) makes it throw. Such a name
        // is none of ours, so it is skipped with a note like any other unusable entry. As with a
        // look-up, the last of a repeated name wins.
        JsonElement? format = null, ints = null, floats = null, strings = null;
        foreach (var property in root.EnumerateObject())
        {
            if (!TryNameOf(property, out var name))
            {
                problems.Add("a top-level key that is not valid text (a lone surrogate escape) was ignored");
                continue;
            }

            switch (name)
            {
                case "format": format = property.Value; break;
                case "ints": ints = property.Value; break;
                case "floats": floats = property.Value; break;
                case "strings": strings = property.Value; break;
                default: KeepOther(others, name, property.Value); break;
            }
        }

        if (format is not { } marker)
        {
            fatal = $"it has no \"format\": {Format} marker";
            return null;
        }

        if (marker.ValueKind != JsonValueKind.Number || !marker.TryGetInt32(out var version) || version != Format)
        {
            fatal = $"its \"format\" marker is {LogText.Outside(marker.GetRawText(), 20)}, not the number {Format}";
            return null;
        }

        var values = new Dictionary<string, SavedValue>(StringComparer.Ordinal);
        ReadSection(ints, "ints", values, ref size, problems, ReadInt);
        ReadSection(floats, "floats", values, ref size, problems, ReadFloat);
        ReadSection(strings, "strings", values, ref size, problems, ReadString);
        for (var i = 0; i < others.Count; i++)
        {
            var (name, raw) = others[i];
            var taken = SizeOf(name, raw);
            if (size + taken > MaxBytes)
            {
                problems.Add($"{LogText.Outside(name, ShownLength)} ({raw.Length} bytes) does not fit in a saves file, " +
                    $"which holds at most {MaxBytes / (1024 * 1024)} MiB, so it could never be saved again");
                others.RemoveAt(i--);
            }
            else
            {
                size += taken;
            }
        }

        return values;
    }

    /// <summary>What a top-level member that is none of ours takes in the file: its name escaped and its JSON as it is.</summary>
    public static long SizeOf(string name, byte[] raw)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(raw);
        const long perMember = 16;
        return perMember + (6L * name.Length) + raw.Length;
    }

    // As with the members of ours, the last of a repeated name wins; it keeps the place of the first.
    private static void KeepOther(List<KeyValuePair<string, byte[]>> others, string name, JsonElement value)
    {
        var raw = JsonMarshal.GetRawUtf8Value(value).ToArray();
        var at = others.FindIndex(o => string.Equals(o.Key, name, StringComparison.Ordinal));
        if (at >= 0)
        {
            others[at] = new(name, raw);
        }
        else
        {
            others.Add(new(name, raw));
        }
    }

    private static bool TryNameOf(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    // A value as the file has it, for a problem's note: GetRawText throws on bytes that are not
    // UTF-8, which would make one damaged entry cost the whole file.
    private static string RawTextOf(JsonElement value) => Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8Value(value));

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
        JsonElement? found,
        string name,
        Dictionary<string, SavedValue> values,
        ref long size,
        List<string> problems,
        Func<JsonElement, SavedValue?> read)
    {
        if (found is not { } section)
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
            var key = property.Name;
            if (read(property.Value) is not { } value)
            {
                problems.Add($"{name}.{LogText.Outside(key, ShownLength)} has the unusable value {LogText.Outside(RawTextOf(property.Value), ShownLength)}");
            }
            else if (values.ContainsKey(key))
            {
                problems.Add($"{name}.{LogText.Outside(key, ShownLength)} repeats a key already read; the first value is kept");
            }
            else if (size + SizeOf(key, value) > MaxBytes)
            {
                // It could never be written back: every later save would fail with it.
                var characters = key.Length + (value.Text?.Length ?? 0);
                problems.Add($"{name}.{LogText.Outside(key, ShownLength)} ({characters} characters) does not fit in a saves file, " +
                    $"which holds at most {MaxBytes / (1024 * 1024)} MiB, so it could never be saved again");
            }
            else
            {
                values.Add(key, value);
                size += SizeOf(key, value);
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
