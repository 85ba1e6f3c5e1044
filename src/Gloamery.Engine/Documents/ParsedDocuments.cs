using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Gloamery.Engine.Documents;

/// <summary>
/// Documents read once per process: every runtime's library builds from the same checked plans, so
/// a level is not read and checked again each time it is played. An entry holds while its file and
/// the files it includes are unchanged on disk and its type set has registered nothing since.
/// Thread-safe.
/// </summary>
internal static class ParsedDocuments
{
    private static readonly ConditionalWeakTable<DocumentTypeSet, ConcurrentDictionary<string, Entry>> BySet = new();

    /// <summary>The plan read from <paramref name="file"/> before, when nothing it was read from has changed since.</summary>
    public static DocumentPlan? Find(DocumentTypeSet types, string file)
    {
        if (!BySet.TryGetValue(types, out var entries) || !entries.TryGetValue(file, out var entry))
        {
            return null;
        }

        if (entry.Version == types.Version && entry.Files.All(f => f == FileStamp.Of(f.Path)))
        {
            return entry.Plan;
        }

        entries.TryRemove(new KeyValuePair<string, Entry>(file, entry));
        return null;
    }

    /// <summary>Keeps a plan read from <paramref name="files"/> (the document first, then what it includes; each stamped before it was read) against a type set at <paramref name="version"/>.</summary>
    public static void Keep(DocumentTypeSet types, int version, DocumentPlan plan, IReadOnlyList<FileStamp> files)
    {
        if (files.Count == 0)
        {
            return;
        }

        BySet.GetValue(types, _ => new ConcurrentDictionary<string, Entry>(StringComparer.Ordinal))[files[0].Path] = new Entry(plan, version, files.ToArray());
    }

    private sealed record Entry(DocumentPlan Plan, int Version, FileStamp[] Files);
}
