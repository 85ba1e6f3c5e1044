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

    public ref readonly ParsedMember this[int index] => ref blocks[index >> BlockShift][index & BlockMask];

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
