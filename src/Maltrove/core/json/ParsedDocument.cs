namespace Maltrove;

/// <summary>
/// The members of a parsed document, every level's together (a level after its subtrees), and the
/// text their leaves point into (or their own, for strings with escapes). The members are held in
/// blocks small enough for the collector's ordinary heap: a large document's one array would go to
/// the large-object heap, whose every few megabytes cost a full collection.
/// </summary>
internal sealed class ParsedDocument(string text, ParsedMember[][] blocks, string[] ownTexts)
{
    /// <summary>Members per block: 4,096 of 16 bytes, under the large-object size.</summary>
    public const int BlockShift = 12;

    public const int BlockSize = 1 << BlockShift;

    public const int BlockMask = BlockSize - 1;

    /// <summary>Stands for a level's document while one thread makes the level's maps from it.</summary>
    public static readonly ParsedDocument MakingMaps = new(string.Empty, [], []);

    public string Text { get; } = text;

    /// <summary>The texts of strings that had escapes, unescaped.</summary>
    public string[] OwnTexts { get; } = ownTexts;

    // Keys arrays shared by the maps made from this document's levels: the last one made for each
    // number of keys up to SharedKeyCount, leaves' and subtrees' apart. Levels of one shape (the
    // records of an array) follow each other, so most levels find theirs here. A shared array is
    // never written (a map copies it before changing a key), so readers on several threads may
    // take and replace them freely.
    private const int SharedKeyCount = 16;

    private string[]?[]? recentKeys;

    public ref readonly ParsedMember this[int index] => ref blocks[index >> BlockShift][index & BlockMask];

    /// <summary>
    /// The keys of the members from <paramref name="first"/> to <paramref name="end"/> (at least the
    /// first <paramref name="limit"/> of them, in order) as an array that other maps may share.
    /// </summary>
    public string[] KeysOf(int first, int end, int limit, bool subtrees)
    {
        int count = Math.Min(end - first, limit);
        string[] index = JsonParser.SharedIndexKeys;
        if (count <= index.Length && HasKeys(first, count, index))
        {
            // An array's elements in order: "0", "1", ...
            return index;
        }

        string[]?[]? recent = null;
        int slot = 0;
        if (count <= SharedKeyCount)
        {
            recent = Volatile.Read(ref recentKeys) ?? MakeRecentKeys();
            slot = (count << 1) | (subtrees ? 1 : 0);
            if (Volatile.Read(ref recent[slot]) is { } last && HasKeys(first, count, last))
            {
                return last;
            }
        }

        var keys = new string[count];
        for (int i = 0; i < count; i++)
        {
            keys[i] = this[first + i].Key;
        }

        if (recent is not null)
        {
            Volatile.Write(ref recent[slot], keys);
        }

        return keys;
    }

    private bool HasKeys(int first, int count, string[] keys)
    {
        for (int i = 0; i < count; i++)
        {
            if (!string.Equals(this[first + i].Key, keys[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    private string[]?[] MakeRecentKeys()
    {
        Interlocked.CompareExchange(ref recentKeys, new string[]?[(SharedKeyCount + 1) << 1], null);
        return recentKeys!;
    }

    /// <summary>Where the leaves of the level from <paramref name="first"/> to <paramref name="end"/> end (they come before its subtrees).</summary>
    public int LeafEnd(int first, int end)
    {
        int low = first;
        int high = end;
        while (low < high)
        {
            int middle = (int)((uint)(low + high) >> 1);
            if (this[middle].IsTree)
            {
                high = middle;
            }
            else
            {
                low = middle + 1;
            }
        }

        return low;
    }
}
