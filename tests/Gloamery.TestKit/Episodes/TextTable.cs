using System.Text.Json;

namespace Gloamery.Tests.Episodes;

/// <summary>The shipped text table as a lookup, read from the file: what a key's words are on screen.</summary>
internal static class TextTable
{
    public static Dictionary<string, string> Read(string contentRoot)
    {
        var text = File.ReadAllText(Path.Combine(contentRoot, "Texts", "TextTable.json"));
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in doc.RootElement.GetProperty("Texts").EnumerateArray())
        {
            table.TryAdd(row.GetProperty("Key").GetString()!, row.GetProperty("Value").GetString()!);
        }

        return table;
    }
}
