using System.Buffers;
using System.Globalization;
using System.Text;
using Maltrove.Serialization.Json;
using Gloamery.Engine;

namespace Maltrove;

/// <summary>
/// Converts JSON text to a <see cref="PropertyTree"/> in one left-to-right pass and back.
/// Keys must be quoted; members keep the order read; leaves keep their text and JSON kind.
/// </summary>
public static class JsonParser
{
    /// <summary>Deepest nesting of objects and arrays accepted; deeper text would exhaust the stack.</summary>
    public const int MaxDepth = 256;

    private const int ContextBefore = 10;
    private const int ContextLength = 30;

    private static readonly SearchValues<char> QuoteOrBackslash = SearchValues.Create("\"\\");
    private static readonly SearchValues<char> UnquotedEnd = SearchValues.Create(" \t\r\n,}]\":{[");

    // The same characters as bits, for the first characters of a value.
    private static readonly ulong[] UnquotedEndMask = MakeMask(" \t\r\n,}]\":{[");
    private const int MaxSharedIndexKeys = 16384;

    // Element keys "0", "1", ... made once per process, more as longer arrays are read.
    private static string[] indexKeys = MakeIndexKeys([], 1024);

    /// <summary>
    /// Parses from <paramref name="start"/>. With start 0 the text is a whole document: empty text
    /// gives an empty tree, otherwise it must be one object or array. With a later start the text
    /// from there is the body of a tree whose opening bracket is the character before it; the
    /// position of its closing bracket is handed back in <paramref name="end"/>.
    /// </summary>
    public static PropertyTree ParseJsonToPropertyTree(string? text, int start, ref int end)
    {
        var tree = new PropertyTree();
        if (string.IsNullOrEmpty(text))
        {
            end = 0;
            return tree;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start, text.Length);
        var reader = new Reader(text, start);
        if (start > 0 && (text[start - 1] == '[' || text[start - 1] == '{'))
        {
            reader.ParseBody(tree, text[start - 1] == '[', 1);
        }
        else
        {
            tree = reader.ParseDocument();
        }

        // Only a parse that ended normally hands its lists back; after an error they are simply dropped.
        reader.Release();
        end = reader.Position;
        return tree;
    }

    /// <summary>Parses a whole document.</summary>
    public static PropertyTree Parse(string? text)
    {
        int end = 0;
        return ParseJsonToPropertyTree(text, 0, ref end);
    }

    /// <summary>Writes the tree as compact JSON: leaves first, then subtrees, each in insertion order.</summary>
    public static string GetJsonFromPropertyTree(PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        var builder = new StringBuilder(256);
        JsonWriter.WriteTree(builder, tree, 0);
        return builder.ToString();
    }

    private static ulong[] MakeMask(string characters)
    {
        var mask = new ulong[2];
        foreach (char c in characters)
        {
            mask[c >> 6] |= 1UL << (c & 63);
        }

        return mask;
    }

    /// <summary>The element keys made so far, "0", "1", ... in order (an array never written once made).</summary>
    internal static string[] SharedIndexKeys => Volatile.Read(ref indexKeys);

    private static string IndexKey(int index)
    {
        string[] known = Volatile.Read(ref indexKeys);
        if (index < known.Length)
        {
            return known[index];
        }

        if (index >= MaxSharedIndexKeys)
        {
            return index.ToString(CultureInfo.InvariantCulture);
        }

        string[] more = MakeIndexKeys(known, Math.Min(MaxSharedIndexKeys, known.Length * 2));
        Volatile.Write(ref indexKeys, more);
        return more[index];
    }

    private static string[] MakeIndexKeys(string[] known, int count)
    {
        var keys = new string[count];
        known.CopyTo(keys, 0);
        for (int i = known.Length; i < count; i++)
        {
            keys[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return keys;
    }

    internal static string FormatContext(string text, int position)
    {
        int from = Math.Max(0, position - ContextBefore);
        int length = Math.Min(ContextLength, text.Length - from);
        return length <= 0 ? string.Empty : text.Substring(from, length);
    }

    private static InvalidJsonFormatException Error(string text, int position, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"JSON error at '{position}' '{LogText.Outside(FormatContext(text, position))}': {LogText.Outside(what, 300)}"));

    private sealed class Reader(string text, int position)
    {
        private const int MaxCachedKeyLength = 32;
        private const int MaxCachedValueLength = 16;
        private const int MaxCachedStrings = 1024;
        private const int SmallLevel = 12;

        private readonly string text = text;

        // Members of each open level, kept until its closing bracket so its maps are made at their final size.
        // The lists are kept per thread between parses; a parse started inside another gets its own.
        [ThreadStatic]
        private static Buffers? spareBuffers;

        private readonly Buffers buffers = TakeBuffers();

        // Every level's members, each level's together, a level after its subtrees, in blocks of
        // ParsedDocument.BlockSize (the first one grows up to that size; the last is cut to size).
        private ParsedMember[][] blocks = [];
        private int memberCount;

        // Strings with escapes, unescaped (the rest of the leaves point into the text).
        private List<string>? ownTexts;

        public int Position { get; private set; } = position;

        public PropertyTree ParseDocument()
        {
            SkipWhitespace();
            if (Position >= text.Length)
            {
                return new PropertyTree();
            }

            char c = text[Position];
            PropertyTree tree;
            if (c == '{' || c == '[')
            {
                tree = new PropertyTree();
                Position++;
                ParseBody(tree, c == '[', 1);
                Position++;
            }
            else
            {
                throw NeitherKeyNorValue(c);
            }

            SkipWhitespace();
            if (Position < text.Length)
            {
                throw NeitherKeyNorValue(text[Position]);
            }

            Position = text.Length - 1;
            return tree;
        }

        /// <summary>Parses members up to the closing bracket, leaving <see cref="Position"/> on it.</summary>
        public void ParseBody(PropertyTree tree, bool isArray, int depth)
        {
            tree.HasSequentialLayout = isArray;
            (int first, int count) = ParseLevel(isArray, depth);
            if (count > 0)
            {
                // The outermost level is described by a member of its own, after all the others.
                Append(new ParsedMember(string.Empty, first, count, isArray));
                int at = memberCount - 1;
                tree.SetParsed(TakeDocument(), at);
            }
            else
            {
                TakeDocument();
            }
        }

        /// <summary>Parses one level's members; they are added after those of its subtrees.</summary>
        private (int First, int Count) ParseLevel(bool isArray, int depth)
        {
            if (depth > MaxDepth)
            {
                throw Error(text, Math.Max(0, Position - 1), string.Create(CultureInfo.InvariantCulture,
                    $"Objects and arrays are nested deeper than {MaxDepth} levels, this is not allowed."));
            }

            while (buffers.Levels.Count < depth)
            {
                buffers.Levels.Add(new Level());
            }

            Level level = buffers.Levels[depth - 1];
            level.Reset();
            // Whether every key so far is one of the keys last read at this depth that are known to
            // differ (then the level has no repeated key), and whether each is kept there in its place.
            bool keysKnown = true;
            bool keysKept = true;
            char close = isArray ? ']' : '}';
            int index = 0;
            while (true)
            {
                SkipWhitespace();
                if (Position >= text.Length)
                {
                    throw UnexpectedEnd();
                }

                char c = text[Position];
                if (c == close)
                {
                    return Commit(isArray, level, keysKnown, keysKept);
                }

                string key;
                if (isArray)
                {
                    key = IndexKey(index);
                    index++;
                }
                else
                {
                    if (c == ':')
                    {
                        throw Error(text, Position, "Read a ':' character, but there is no key before it.");
                    }

                    if (c != '"')
                    {
                        throw NeitherKeyNorValue(c);
                    }

                    key = ReadKey(level, index, ref keysKnown, ref keysKept);
                    index++;
                    SkipWhitespace();
                    if (Position >= text.Length)
                    {
                        throw UnexpectedEnd();
                    }

                    if (text[Position] != ':')
                    {
                        throw Error(text, Position, $"Read a '{text[Position]}' character, but a ':' is expected after the key \"{key}\".");
                    }

                    Position++;
                    SkipWhitespace();
                    if (Position >= text.Length)
                    {
                        throw UnexpectedEnd();
                    }
                }

                ParseValue(level, key, depth);
                SkipWhitespace();
                if (Position >= text.Length)
                {
                    throw UnexpectedEnd();
                }

                c = text[Position];
                if (c == ',')
                {
                    Position++;
                }
                else if (c != close)
                {
                    throw c == '"'
                        ? Error(text, Position, "Read a '\"' character, but a ',' is expected between members.")
                        : NeitherKeyNorValue(c);
                }
            }
        }

        private void ParseValue(Level level, string key, int depth)
        {
            char c = text[Position];
            switch (c)
            {
                case '"':
                    level.AddLeaf(ReadStringLeaf(key));
                    return;
                case '{':
                case '[':
                    Position++;
                    (int first, int count) = ParseLevel(c == '[', depth + 1);
                    Position++;
                    level.AddTree(new(key, first, count, c == '['));
                    return;
                case ',':
                case '}':
                case ']':
                    throw Error(text, Position, $"Read a '{c}' character, but a value is expected.");
                case ':':
                    throw Error(text, Position, "Read a ':' character, but there is no key before it.");
                default:
                    level.AddLeaf(ReadUnquoted(key));
                    return;
            }
        }

        private ParsedMember ReadUnquoted(string key)
        {
            int start = Position;
            int stop = EndOfUnquoted(start);
            if (stop < text.Length && text[stop] == '"')
            {
                throw Error(text, stop, "Read a '\"' character, but currently parsing unenquoted value, this is not allowed!");
            }

            Position = stop;
            ReadOnlySpan<char> span = text.AsSpan(start, stop - start);
            switch (span)
            {
                case "true":
                    return new(key, start, 4, JsonObjectType.Boolean);
                case "false":
                    return new(key, start, 5, JsonObjectType.Boolean);
                case "null":
                    return new(key, start, 4, JsonObjectType.Null);
            }

            if (JsonUtility.IsValidJsonNumber(span))
            {
                return new(key, start, span.Length, JsonObjectType.Number);
            }

            Log.ErrorFormat("The value {0} is not a proper unescaped value in JSON. This will throw exceptions in future updates", LogText.Outside(span.ToString()));
            return new(key, start, span.Length, JsonObjectType.String);
        }

        /// <summary>Where the unquoted value from <paramref name="start"/> ends: most are short, looked through one by one first.</summary>
        private int EndOfUnquoted(int start)
        {
            int shortEnd = Math.Min(text.Length, start + 24);
            for (int i = start; i < shortEnd; i++)
            {
                char c = text[i];
                if (c < 128 && (UnquotedEndMask[c >> 6] & (1UL << (c & 63))) != 0)
                {
                    return i;
                }
            }

            int length = text.AsSpan(shortEnd).IndexOfAny(UnquotedEnd);
            return length < 0 ? text.Length : shortEnd + length;
        }

        /// <summary>A string leaf: its place in the text unless it has escapes.</summary>
        private ParsedMember ReadStringLeaf(string key)
        {
            int start = Position + 1;
            int offset = text.AsSpan(start).IndexOfAny(QuoteOrBackslash);
            if (offset >= 0 && text[start + offset] == '"')
            {
                Position = start + offset + 1;
                return new(key, start, offset, JsonObjectType.String);
            }

            (ownTexts ??= []).Add(ReadString());
            return new(key, ownTexts.Count - 1);
        }

        private string ReadString()
        {
            int start = Position + 1;
            int offset = text.AsSpan(start).IndexOfAny(QuoteOrBackslash);
            if (offset < 0)
            {
                Position = text.Length;
                throw UnexpectedEnd();
            }

            if (text[start + offset] == '"')
            {
                Position = start + offset + 1;
                return offset <= MaxCachedValueLength ? Shared(buffers.Values, text.AsSpan(start, offset)) : text.Substring(start, offset);
            }

            return ReadEscapedString(start, start + offset);
        }

        /// <summary>One string per distinct short text, kept with the thread's lists (texts repeat across records and across documents of one shape).</summary>
        private static string Shared(Dictionary<string, string> pool, ReadOnlySpan<char> span) => SharedTexts.From(pool, span, MaxCachedStrings);

        private string ReadEscapedString(int start, int firstBackslash)
        {
            var builder = new StringBuilder(firstBackslash - start + 16);
            builder.Append(text, start, firstBackslash - start);
            int i = firstBackslash;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '"')
                {
                    Position = i + 1;
                    return builder.ToString();
                }

                if (c != '\\')
                {
                    int run = text.AsSpan(i).IndexOfAny(QuoteOrBackslash);
                    if (run < 0)
                    {
                        break;
                    }

                    builder.Append(text, i, run);
                    i += run;
                    continue;
                }

                if (i + 1 >= text.Length)
                {
                    break;
                }

                char escaped = text[i + 1];
                switch (escaped)
                {
                    case '"': builder.Append('"'); break;
                    case '\\': builder.Append('\\'); break;
                    case '/': builder.Append('/'); break;
                    case 'b': builder.Append('\b'); break;
                    case 'f': builder.Append('\f'); break;
                    case 'n': builder.Append('\n'); break;
                    case 'r': builder.Append('\r'); break;
                    case 't': builder.Append('\t'); break;
                    case 'u':
                        string digits = text.Substring(i + 2, Math.Min(4, text.Length - (i + 2)));
                        if (digits.Length != 4 || !ushort.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                        {
                            throw new InvalidJsonFormatException($"The incoming unicode sequence '0x{LogText.Outside(digits)}' can not be parsed to an integer!");
                        }

                        builder.Append((char)code);
                        i += 4;
                        break;
                    default:
                        throw new InvalidJsonFormatException(string.Create(CultureInfo.InvariantCulture,
                            $"The incoming character '{LogText.Outside(escaped.ToString())}' ({(int)escaped}) is not a valid escaped character!"));
                }

                i += 2;
            }

            Position = text.Length;
            throw UnexpectedEnd();
        }

        /// <summary>Hands the member lists back for the next parse on this thread.</summary>
        public void Release()
        {
            // Enough for the top level of a long array of records; a thread keeps no more.
            const int MaxKeptCapacity = 16384;
            bool keep = true;
            foreach (Level level in buffers.Levels)
            {
                level.Clear();
                keep &= level.Capacity <= MaxKeptCapacity;
            }

            if (keep)
            {
                spareBuffers = buffers;
            }
        }

        private static Buffers TakeBuffers()
        {
            Buffers? spare = spareBuffers;
            spareBuffers = null;
            return spare ?? new Buffers();
        }

        // A repeated key is a format error of the text: raised as the parser's own error when
        // diagnostics raise (callers handle that one), otherwise reported, and the first one is kept.
        private static void DuplicateKey(string message)
        {
            if (Exceptions.ThrowExceptions)
            {
                throw new InvalidJsonFormatException(message);
            }

            Exceptions.Throw(new ArgumentException(message));
        }

        private (int First, int Count) Commit(bool isArray, Level level, bool keysKnown, bool keysKept)
        {
            int first = memberCount;
            ReadOnlySpan<ParsedMember> leaves = level.ReadLeaves;
            ReadOnlySpan<ParsedMember> trees = level.ReadTrees;
            int total = leaves.Length + trees.Length;
            // Index keys are unique by construction, and so are keys known to differ.
            if (isArray || (keysKnown && total > 0))
            {
                AppendRange(leaves);
                AppendRange(trees);
                return (first, total);
            }

            // Small levels are searched in place; larger ones through the thread's key index.
            Dictionary<string, int>? index = total > SmallLevel ? buffers.KeyIndex : null;
            index?.Clear();
            bool repeated = false;
            foreach (ParsedMember leaf in leaves)
            {
                if (Find(first, leaf.Key, index) >= 0)
                {
                    repeated = true;
                    DuplicateKey($"A property with the same key '{LogText.Outside(leaf.Key)}' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour.");
                    continue;
                }

                Keep(leaf, index);
            }

            int leavesKept = memberCount - first;
            int removed = 0;
            for (int i = 0; i < trees.Length; i++)
            {
                ParsedMember child = trees[i];
                int at = Find(first, child.Key, index);
                if (at >= 0)
                {
                    repeated = true;
                    DuplicateKey($"A property tree with the same key '{LogText.Outside(child.Key)}' already exists in the property tree.");
                    if (at >= first + leavesKept || FirstLeafWithKey(leaves, child.Key) < level.LeavesBeforeTree[i])
                    {
                        continue;
                    }

                    // The subtree came first in the text; it is the one kept.
                    At(at) = default;
                    removed++;
                }

                Keep(child, index);
            }

            if (removed > 0)
            {
                int write = first;
                for (int read = first; read < memberCount; read++)
                {
                    if (At(read).Key is not null)
                    {
                        At(write++) = At(read);
                    }
                }

                for (int i = write; i < memberCount; i++)
                {
                    At(i) = default;
                }

                memberCount = write;
            }

            index?.Clear();
            if (!repeated && keysKept)
            {
                // The keys last read at this depth are this level's, in order, and differ.
                level.UniqueKeys = total;
            }

            return (first, memberCount - first);
        }

        private static int FirstLeafWithKey(ReadOnlySpan<ParsedMember> leaves, string key)
        {
            for (int i = 0; i < leaves.Length; i++)
            {
                if (leaves[i].Key == key)
                {
                    return i;
                }
            }

            return -1;
        }

        private int Find(int first, string key, Dictionary<string, int>? index)
        {
            if (index is not null)
            {
                return index.TryGetValue(key, out int at) ? at : -1;
            }

            for (int i = first; i < memberCount; i++)
            {
                if (string.Equals(At(i).Key, key, StringComparison.Ordinal))
                {
                    return i;
                }
            }

            return -1;
        }

        private void Keep(ParsedMember member, Dictionary<string, int>? index)
        {
            if (index is not null)
            {
                index[member.Key] = memberCount;
            }

            Append(member);
        }

        private ref ParsedMember At(int index) => ref blocks[index >> ParsedDocument.BlockShift][index & ParsedDocument.BlockMask];

        private void Append(ParsedMember member)
        {
            Room()[0] = member;
            memberCount++;
        }

        private void AppendRange(ReadOnlySpan<ParsedMember> members)
        {
            while (!members.IsEmpty)
            {
                Span<ParsedMember> room = Room();
                int copied = Math.Min(room.Length, members.Length);
                members[..copied].CopyTo(room);
                memberCount += copied;
                members = members[copied..];
            }
        }

        /// <summary>The free places of the block the next member goes to, at least one.</summary>
        private Span<ParsedMember> Room()
        {
            int block = memberCount >> ParsedDocument.BlockShift;
            int slot = memberCount & ParsedDocument.BlockMask;
            if (block == blocks.Length)
            {
                // The first block comes from the pool while it grows (it is copied out to size at the
                // end), at first about one member per 16 characters of text, so most documents never
                // grow it; the later ones are the document's own.
                Array.Resize(ref blocks, Math.Max(4, blocks.Length * 2));
            }

            if (blocks[block] is null)
            {
                blocks[block] = block == 0
                    ? ArrayPool<ParsedMember>.Shared.Rent(Math.Clamp(text.Length / 16, 64, ParsedDocument.BlockSize))
                    : new ParsedMember[ParsedDocument.BlockSize];
            }
            else if (slot == blocks[block].Length)
            {
                ParsedMember[] bigger = ArrayPool<ParsedMember>.Shared.Rent(Math.Min(ParsedDocument.BlockSize, slot * 2));
                Array.Copy(blocks[block], bigger, slot);
                ReturnFirstBlock(blocks[block], slot);
                blocks[block] = bigger;
            }

            return blocks[block].AsSpan(slot, Math.Min(blocks[block].Length, ParsedDocument.BlockSize) - slot);
        }

        /// <summary>The document's members: the first block copied out of the pool, the last cut to size.</summary>
        private ParsedDocument TakeDocument()
        {
            int used = (memberCount + ParsedDocument.BlockMask) >> ParsedDocument.BlockShift;
            var kept = new ParsedMember[used][];
            Array.Copy(blocks, kept, used);
            if (used > 0)
            {
                ParsedMember[] pooled = blocks[0];
                kept[0] = pooled.AsSpan(0, Math.Min(memberCount, ParsedDocument.BlockSize)).ToArray();
                ReturnFirstBlock(pooled, kept[0].Length);
                int inLast = memberCount - ((used - 1) << ParsedDocument.BlockShift);
                if (used > 1 && inLast < ParsedDocument.BlockSize)
                {
                    kept[used - 1] = kept[used - 1][..inLast];
                }
            }

            var document = new ParsedDocument(text, kept, ownTexts is null ? [] : [.. ownTexts]);
            ownTexts = null;
            blocks = [];
            memberCount = 0;
            return document;
        }

        private static void ReturnFirstBlock(ParsedMember[] block, int used)
        {
            // Cleared so the pool holds no texts or keys of this document.
            Array.Clear(block, 0, used);
            ArrayPool<ParsedMember>.Shared.Return(block);
        }

        private string ReadKey(Level level, int ordinal, ref bool keysKnown, ref bool keysKept)
        {
            List<string> lastKeys = level.LastKeys;
            int start = Position + 1;
            if (ordinal < lastKeys.Count)
            {
                // The key read in this place last time, followed by its closing quote: a kept key has
                // no quote or backslash, so that quote ends this key too.
                string last = lastKeys[ordinal];
                int after = start + last.Length;
                if (after < text.Length && text[after] == '"' && text.AsSpan(start, last.Length).SequenceEqual(last))
                {
                    Position = after + 1;
                    keysKnown &= ordinal < level.UniqueKeys;
                    return last;
                }
            }

            int offset = text.AsSpan(start).IndexOfAny(QuoteOrBackslash);
            if (offset < 0 || text[start + offset] != '"' || offset > MaxCachedKeyLength)
            {
                keysKnown = false;
                keysKept = false;
                return ReadString();
            }

            Position = start + offset + 1;
            keysKnown = false;
            string key = Shared(buffers.Keys, text.AsSpan(start, offset));
            if (ordinal < lastKeys.Count)
            {
                lastKeys[ordinal] = key;
                level.UniqueKeys = Math.Min(level.UniqueKeys, ordinal);
            }
            else if (ordinal == lastKeys.Count)
            {
                lastKeys.Add(key);
            }
            else
            {
                keysKept = false;
            }

            return key;
        }

        private void SkipWhitespace()
        {
            if (Position < text.Length && text[Position] > ' ')
            {
                return;
            }

            while (Position < text.Length)
            {
                char c = text[Position];
                if (c != ' ' && c != '\t' && c != '\n' && c != '\r')
                {
                    return;
                }

                Position++;
            }
        }

        private InvalidJsonFormatException NeitherKeyNorValue(char c) =>
            new(string.Create(CultureInfo.InvariantCulture,
                $"JSON error at '{Position}' '{LogText.Outside(FormatContext(text, Position))}': Read a '{LogText.Outside(c.ToString())}' character, but because currently not parsing neither key, nor value, this is not allowed."));

        private InvalidJsonFormatException UnexpectedEnd() =>
            Error(text, Math.Min(Position, text.Length - 1), "The text ended before the JSON was complete.");

        private sealed class Buffers
        {
            // The scratch of each depth, the outermost level's first.
            public List<Level> Levels { get; } = [];

            // Short keys and values met before on this thread, shared instead of copied again.
            public Dictionary<string, string> Keys { get; } = new(StringComparer.Ordinal);

            public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

            // Key to member position while a large level's repeated keys are looked for.
            public Dictionary<string, int> KeyIndex { get; } = new(StringComparer.Ordinal);
        }

        /// <summary>
        /// One depth's scratch: the members of the level open there, kept until its closing bracket
        /// so its maps are made at their final size, and the keys of the last object read there.
        /// </summary>
        private sealed class Level
        {
            private ParsedMember[] leaves = new ParsedMember[8];
            private ParsedMember[] trees = new ParsedMember[4];
            private int leafCount;
            private int treeCount;

            // The most members held since the last Clear, whose places still refer to keys.
            private int usedLeaves;
            private int usedTrees;

            // For each subtree of the level, how many leaves came before it in the text (which one of
            // a leaf and a subtree with the same key came first).
            public int[] LeavesBeforeTree { get; private set; } = new int[4];

            /// <summary>The keys of the last object read at this depth, in order.</summary>
            public List<string> LastKeys { get; } = [];

            /// <summary>How many of <see cref="LastKeys"/>, from the first, are known to differ from each other.</summary>
            public int UniqueKeys { get; set; }

            public ReadOnlySpan<ParsedMember> ReadLeaves => leaves.AsSpan(0, leafCount);

            public ReadOnlySpan<ParsedMember> ReadTrees => trees.AsSpan(0, treeCount);

            public int Capacity => Math.Max(Math.Max(leaves.Length, trees.Length), LastKeys.Count);

            public void AddLeaf(in ParsedMember member)
            {
                if (leafCount == leaves.Length)
                {
                    Array.Resize(ref leaves, leafCount * 2);
                }

                leaves[leafCount++] = member;
            }

            public void AddTree(in ParsedMember member)
            {
                if (treeCount == trees.Length)
                {
                    Array.Resize(ref trees, treeCount * 2);
                    int[] before = LeavesBeforeTree;
                    Array.Resize(ref before, treeCount * 2);
                    LeavesBeforeTree = before;
                }

                LeavesBeforeTree[treeCount] = leafCount;
                trees[treeCount++] = member;
            }

            /// <summary>Empties the level for the next one read at this depth (its old places are overwritten).</summary>
            public void Reset()
            {
                usedLeaves = Math.Max(usedLeaves, leafCount);
                usedTrees = Math.Max(usedTrees, treeCount);
                leafCount = 0;
                treeCount = 0;
            }

            /// <summary>Empties the level and lets go of the keys its places refer to.</summary>
            public void Clear()
            {
                Reset();
                Array.Clear(leaves, 0, usedLeaves);
                Array.Clear(trees, 0, usedTrees);
                usedLeaves = 0;
                usedTrees = 0;
            }
        }
    }
}
