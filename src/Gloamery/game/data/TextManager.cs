using System.Text.Json;
using Gloamery.Engine;
using Gloamery.Engine.Documents;

/// <summary>
/// The text table: turns the keys written in level content into the texts shown. Read once when the
/// first manager wakes; that manager survives scene loads, later ones remove themselves. A key the
/// table does not hold is shown as it is, so content may also carry literal text.
/// </summary>
public class TextManager : Component
{
    public static TextManager? Instance;

    /// <summary>The JSON table ({"Texts": [{"Key", "Value"}, ...]}), usually a content asset.</summary>
    public string? defaultText;

    /// <summary>Kept for the content's shape; not read.</summary>
    public string? updatedText;

    public TextList defaultTextList = new();

    /// <summary>Kept for the content's shape; not read.</summary>
    public TextList updatedTextList = new();

    public Dictionary<string, string> defaultTextDict = new(StringComparer.Ordinal);

    /// <summary>Kept for the content's shape; not read.</summary>
    public Dictionary<string, string> updatedTextDict = new(StringComparer.Ordinal);

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="key"/> itself when the table has none.</summary>
    public string GetTextByKey(string key)
    {
        if (key is null)
        {
            return string.Empty;
        }

        return defaultTextDict.TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>Parses a table; malformed text gives an empty table and a logged error, never an exception.</summary>
    public static TextList ParseTable(string? json, string source)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            EngineLog.Error($"The text table {source} is empty; every key is shown as it is.");
            return new TextList();
        }

        try
        {
            // The list must be named exactly "Texts": the reader would pass over another spelling
            // (or an empty object) and leave the table empty without a word.
            using (var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                if (document.RootElement.ValueKind == JsonValueKind.Object && !document.RootElement.TryGetProperty("Texts", out _))
                {
                    var near = document.RootElement.EnumerateObject().FirstOrDefault(p => p.Name.Equals("Texts", StringComparison.OrdinalIgnoreCase));
                    EngineLog.Error(near.Value.ValueKind == JsonValueKind.Undefined
                        ? $"The text table {source} has no \"Texts\" list; every key is shown as it is."
                        : $"The text table {source} names its list \"{LogText.Outside(near.Name)}\", not \"Texts\"; every key is shown as it is.");
                    return new TextList();
                }
            }

            var list = JsonSerializer.Deserialize(json, TextTableJson.Default.TextList);
            if (list?.Texts is null)
            {
                EngineLog.Error($"The text table {source} has no \"Texts\" list; every key is shown as it is.");
                return new TextList();
            }

            list.Texts.RemoveAll(static t => t is null);
            return list;
        }
        catch (JsonException e) when (e.InnerException is InvalidOperationException)
        {
            return Unreadable(json, source);
        }
        catch (JsonException e)
        {
            EngineLog.Error($"The text table {source} could not be read ({LogText.MessageOf(e)}); every key is shown as it is.");
            return new TextList();
        }
        catch (InvalidOperationException)
        {
            return Unreadable(json, source);
        }
        catch (ArgumentException)
        {
            // The parser takes the table as UTF-8 and refuses a lone surrogate held as a character.
            EngineLog.Error($"The text table {source} holds a character that is not text at {JsonTextCheck.FirstLoneSurrogate(json) ?? "an unknown place"}; every key is shown as it is.");
            return new TextList();
        }
    }

    private static TextList Unreadable(string json, string source)
    {
        EngineLog.Error($"The text table {source} holds an escape that is not text at {JsonTextCheck.FirstUnreadableString(json) ?? "an unknown place"}; every key is shown as it is.");
        return new TextList();
    }

    /// <summary>Fills a lookup in array order: empty keys are skipped, a repeated key keeps its first text.</summary>
    public static Dictionary<string, string> BuildLookup(TextList list, string source)
    {
        var lookup = new Dictionary<string, string>(StringComparer.Ordinal);
        List<string>? repeated = null;
        HashSet<string>? named = null;
        foreach (var entry in list.Texts)
        {
            if (string.IsNullOrEmpty(entry.Key))
            {
                continue;
            }

            if (!lookup.TryAdd(entry.Key, entry.Value ?? string.Empty))
            {
                repeated ??= new List<string>();
                named ??= new HashSet<string>(StringComparer.Ordinal);
                if (named.Add(entry.Key))
                {
                    repeated.Add(entry.Key);
                }
            }
        }

        if (repeated is not null)
        {
            EngineLog.Warning($"The text table {source} repeats {repeated.Count} key(s); the first text of each is used: {LogText.Some(repeated.ConvertAll(k => LogText.Outside(k)), ", ", shown: 5)}.");
        }

        return lookup;
    }

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }

        Node.MarkPersistent();
        var source = $"on '{Node.Name}'";
        defaultTextList = ParseTable(defaultText, source);
        defaultTextDict = BuildLookup(defaultTextList, source);
    }
}
