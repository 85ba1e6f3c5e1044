/*
 * Parses the saved-settings JSON on disk into three dictionaries, one per kind of value, so a test
 * can check what was really written. Read fills them and passes them to the private constructor.
 * The snapshot keeps no link to the file, so a later save shows up only in a new Read.
 */
using System.Globalization;
using System.Text.Json;

namespace Gloamery.TestKit;

/// <summary>The saved settings as the file on disk holds them (what the next start reads), by kind.</summary>
public sealed class SavedSettingsSnapshot
{
    private SavedSettingsSnapshot(Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
    {
        Ints = ints;
        Floats = floats;
        Strings = strings;
    }

    public IReadOnlyDictionary<string, int> Ints { get; }

    public IReadOnlyDictionary<string, float> Floats { get; }

    public IReadOnlyDictionary<string, string> Strings { get; }

    /// <summary>Whether any kind holds <paramref name="key"/>.</summary>
    public bool Has(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

    /// <summary>Reads the saved-settings file at <paramref name="path"/>; empty when there is none.</summary>
    public static SavedSettingsSnapshot Read(string path)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (File.Exists(path))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            // Pairs a section name with the conversion for its values. A float may be stored as a
            // number or as text, and text is parsed with the invariant culture so that "0.5" reads
            // the same on any machine. A key repeated within a section keeps its last value.
            foreach (var (section, fill) in new (string, Action<string, JsonElement>)[]
            {
                ("ints", (k, v) => ints[k] = v.GetInt32()),
                ("floats", (k, v) => floats[k] = v.ValueKind == JsonValueKind.String ? float.Parse(v.GetString()!, CultureInfo.InvariantCulture) : v.GetSingle()),
                ("strings", (k, v) => strings[k] = v.GetString() ?? string.Empty),
            })
            {
                // A section absent from the file leaves its dictionary empty rather than failing
                // the read.
                if (doc.RootElement.TryGetProperty(section, out var entries))
                {
                    foreach (var entry in entries.EnumerateObject())
                    {
                        fill(entry.Name, entry.Value);
                    }
                }
            }
        }

        return new SavedSettingsSnapshot(ints, floats, strings);
    }
}
