using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Maltrove;

/// <summary>
/// The insertion-ordered map of a <see cref="PropertyTree"/>'s leaves or subtrees, keys compared
/// ordinally. Its keys and its values are kept in order, each in one array up to 4,096 of them and
/// in blocks of that many after (an array that large would go to the collector's large-object
/// heap, whose every few megabytes cost a full collection); a small map is searched in place, a
/// larger one through a key index made when it is first searched. A parsed document makes one map
/// per level it is read at, most of them walked once and never searched, and the levels of one
/// shape (the records of an array, the elements "0", "1", ... of any array) share one array of
/// keys, copied by a map before it changes a key.
/// </summary>
public sealed class PropertyMap<TValue> : IDictionary<string, TValue>, IReadOnlyDictionary<string, TValue>
{
    // Up to this many entries a lookup compares keys in order (shared keys are the same string, so
    // most compare by reference); more are looked up through the index.
    private const int ScannedCount = 8;

    private const int BlockShift = 12;
    private const int BlockSize = 1 << BlockShift;
    private const int BlockMask = BlockSize - 1;

    // The lowest bit of version: the first keys array is shared with other maps and never written.
    private const int SharedKeys = 1;

    // The first BlockSize keys (a string[], which may be longer than the map when it is shared), or
    // what only larger maps need, in one object so a small map is four fields: those keys, the
    // blocks after the first arrays, and the key index, made on the first lookup of a map larger
    // than ScannedCount and kept in step while it is there. Readers of a parsed tree may make the
    // index from several threads at once, so each builds its own and publishes it whole.
    private object keysOrMore;

    // The first BlockSize values; the values after them are in the extras' blocks, BlockSize a block.
    // Each in a struct: an array of a struct is written and referred to without the type check an
    // array of references needs.
    private Slot[] values;
    private int count;

    // Changed by every change, in steps of 2 (its lowest bit is SharedKeys).
    private int version;

    public PropertyMap()
    {
        keysOrMore = Array.Empty<string>();
        values = [];
    }

    public PropertyMap(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        int first = Math.Min(capacity, BlockSize);
        keysOrMore = first == 0 ? Array.Empty<string>() : new string[first];
        values = first == 0 ? [] : new Slot[first];
    }

    /// <summary>
    /// A map for <paramref name="capacity"/> entries whose first keys are <paramref name="keys"/>
    /// (at least the first 4,096 of them, or all), shared with other maps: filled with
    /// <see cref="AppendParsed"/> in the keys' order.
    /// </summary>
    internal PropertyMap(string[] keys, int capacity)
    {
        keysOrMore = keys;
        values = new Slot[Math.Min(capacity, BlockSize)];
        version = SharedKeys;
    }

    /// <summary>How many keys the first keys array of a map holds at most.</summary>
    internal const int FirstKeysCount = BlockSize;

    public int Count => count;

    public KeyCollection Keys => new(this);

    public ValueCollection Values => new(this);

    ICollection<string> IDictionary<string, TValue>.Keys => Keys;

    ICollection<TValue> IDictionary<string, TValue>.Values => Values;

    IEnumerable<string> IReadOnlyDictionary<string, TValue>.Keys => Keys;

    IEnumerable<TValue> IReadOnlyDictionary<string, TValue>.Values => Values;

    bool ICollection<KeyValuePair<string, TValue>>.IsReadOnly => false;

    public TValue this[string key]
    {
        get
        {
            int at = IndexOf(key);
            if (at < 0)
            {
                throw new KeyNotFoundException($"The given key '{key}' was not present in the dictionary.");
            }

            return ValueAt(at);
        }

        set
        {
            int at = IndexOf(key);
            if (at >= 0)
            {
                ValueAt(at) = value;
                version += 2;
            }
            else
            {
                Append(key, value);
            }
        }
    }

    public void Add(string key, TValue value)
    {
        if (!TryAdd(key, value))
        {
            throw new ArgumentException($"An item with the same key has already been added. Key: {key}", nameof(key));
        }
    }

    public bool TryAdd(string key, TValue value)
    {
        if (IndexOf(key) >= 0)
        {
            return false;
        }

        Append(key, value);
        return true;
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out TValue value)
    {
        int at = IndexOf(key);
        if (at < 0)
        {
            value = default;
            return false;
        }

        value = ValueAt(at);
        return true;
    }

    public bool Remove(string key) => Remove(key, out _);

    public bool Remove(string key, [MaybeNullWhen(false)] out TValue value)
    {
        int at = IndexOf(key);
        if (at < 0)
        {
            value = default;
            return false;
        }

        value = ValueAt(at);
        string[] keys = OwnKeys();
        count--;
        if (count < BlockSize)
        {
            Array.Copy(keys, at + 1, keys, at, count - at);
            Array.Copy(values, at + 1, values, at, count - at);
        }
        else
        {
            for (int i = at; i < count; i++)
            {
                SetKeyAt(i, KeyAt(i + 1));
                ValueAt(i) = ValueAt(i + 1);
            }
        }

        SetKeyAt(count, null!);
        ValueAt(count) = default!;
        version += 2;
        // The positions after the removed entry moved; the index is made again when next needed.
        if (keysOrMore is Extras extras)
        {
            Volatile.Write(ref extras.Index, null);
        }

        return true;
    }

    public void Clear()
    {
        keysOrMore = Array.Empty<string>();
        values = [];
        count = 0;
        version = (version + 2) & ~SharedKeys;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<string, TValue>> IEnumerable<KeyValuePair<string, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void ICollection<KeyValuePair<string, TValue>>.Add(KeyValuePair<string, TValue> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<string, TValue>>.Contains(KeyValuePair<string, TValue> item) =>
        TryGetValue(item.Key, out TValue? value) && EqualityComparer<TValue>.Default.Equals(value, item.Value);

    bool ICollection<KeyValuePair<string, TValue>>.Remove(KeyValuePair<string, TValue> item) =>
        TryGetValue(item.Key, out TValue? value) && EqualityComparer<TValue>.Default.Equals(value, item.Value) && Remove(item.Key);

    void ICollection<KeyValuePair<string, TValue>>.CopyTo(KeyValuePair<string, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (int i = 0; i < count; i++)
        {
            array[arrayIndex + i] = new(KeyAt(i), ValueAt(i));
        }
    }

    internal KeyValuePair<string, TValue> At(int position) => new(KeyAt(position), ValueAt(position));

    /// <summary>The value at a position below <see cref="Count"/>.</summary>
    internal ref TValue ValueAt(int position) =>
        ref position < BlockSize ? ref values[position].Value : ref ((Extras)keysOrMore).ValueBlocks![(position >> BlockShift) - 1][position & BlockMask].Value;

    /// <summary>Appends a parsed entry: its key is the next of the keys the map was made with, or beyond them <paramref name="key"/>.</summary>
    internal void AppendParsed(string key, TValue value)
    {
        if (count < values.Length)
        {
            values[count++].Value = value;
            return;
        }

        EnsureRoom();
        SetKeyAt(count, key);
        ValueAt(count++) = value;
    }

    private string KeyAt(int position)
    {
        object keys = keysOrMore;
        if (position < BlockSize)
        {
            return (keys is string[] first ? first : ((Extras)keys).Keys)[position];
        }

        return ((Extras)keys).KeyBlocks![(position >> BlockShift) - 1][position & BlockMask];
    }

    /// <summary>Puts a key at a position; the first keys must be the map's own (<see cref="OwnKeys"/>).</summary>
    private void SetKeyAt(int position, string key)
    {
        if (position < BlockSize)
        {
            FirstKeys[position] = key;
        }
        else
        {
            ((Extras)keysOrMore).KeyBlocks![(position >> BlockShift) - 1][position & BlockMask] = key;
        }
    }

    private string[] FirstKeys => keysOrMore is string[] first ? first : ((Extras)keysOrMore).Keys;

    /// <summary>The first keys array, the map's own (copied first when it was shared).</summary>
    private string[] OwnKeys()
    {
        string[] keys = FirstKeys;
        if ((version & SharedKeys) == 0)
        {
            return keys;
        }

        var own = new string[values.Length];
        Array.Copy(keys, own, Math.Min(count, BlockSize));
        if (keysOrMore is Extras extras)
        {
            extras.Keys = own;
        }
        else
        {
            keysOrMore = own;
        }

        version &= ~SharedKeys;
        return own;
    }

    private void Append(string key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureRoom();
        if ((keysOrMore as Extras)?.Index is { } known)
        {
            known.Add(key, count);
        }

        if (count < BlockSize)
        {
            OwnKeys();
        }

        SetKeyAt(count, key);
        ValueAt(count++) = value;
        version += 2;
    }

    /// <summary>Room for one more entry at <see cref="count"/>.</summary>
    private void EnsureRoom()
    {
        if (count < values.Length)
        {
            return;
        }

        if (count < BlockSize)
        {
            int size = values.Length == 0 ? 4 : Math.Min(BlockSize, values.Length * 2);
            var biggerValues = new Slot[size];
            Array.Copy(values, biggerValues, count);
            var biggerKeys = new string[size];
            Array.Copy(FirstKeys, biggerKeys, count);
            values = biggerValues;
            if (keysOrMore is Extras extras)
            {
                extras.Keys = biggerKeys;
            }
            else
            {
                keysOrMore = biggerKeys;
            }

            version &= ~SharedKeys;
            return;
        }

        int block = (count >> BlockShift) - 1;
        Extras more = More();
        more.KeyBlocks ??= new string[4][];
        more.ValueBlocks ??= new Slot[4][];
        if (block >= more.KeyBlocks.Length)
        {
            Array.Resize(ref more.KeyBlocks, more.KeyBlocks.Length * 2);
            Array.Resize(ref more.ValueBlocks, more.ValueBlocks.Length * 2);
        }

        more.KeyBlocks[block] ??= new string[BlockSize];
        more.ValueBlocks[block] ??= new Slot[BlockSize];
    }

    private int IndexOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (count <= ScannedCount)
        {
            // At most ScannedCount entries are all in the first array.
            string[] all = FirstKeys;
            for (int i = 0; i < count; i++)
            {
                if (string.Equals(all[i], key, StringComparison.Ordinal))
                {
                    return i;
                }
            }

            return -1;
        }

        Dictionary<string, int> known = Volatile.Read(ref More().Index) ?? MakeIndex();
        return known.TryGetValue(key, out int at) ? at : -1;
    }

    private Dictionary<string, int> MakeIndex()
    {
        var made = new Dictionary<string, int>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            made.Add(KeyAt(i), i);
        }

        Volatile.Write(ref More().Index, made);
        return made;
    }

    private Extras More()
    {
        object current = Volatile.Read(ref keysOrMore);
        while (current is string[] first)
        {
            // Readers of a shared parsed tree may get here together: one of them puts the extras in.
            object seen = Interlocked.CompareExchange(ref keysOrMore, new Extras(first), current);
            current = ReferenceEquals(seen, current) ? keysOrMore : seen;
        }

        return (Extras)current;
    }

    private struct Slot
    {
        public TValue Value;
    }

    private sealed class Extras(string[] keys)
    {
        public string[] Keys = keys;
        public string[][]? KeyBlocks;
        public Slot[][]? ValueBlocks;
        public Dictionary<string, int>? Index;
    }

    /// <summary>The entries in order; the map must not change while it runs.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<string, TValue>>
    {
        private readonly PropertyMap<TValue> map;
        private readonly int version;
        private int next;

        internal Enumerator(PropertyMap<TValue> map)
        {
            this.map = map;
            version = map.version;
            next = 0;
            Current = default;
        }

        public KeyValuePair<string, TValue> Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (version != map.version)
            {
                throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            }

            if (next < map.count)
            {
                Current = map.At(next++);
                return true;
            }

            Current = default;
            return false;
        }

        public void Reset()
        {
            if (version != map.version)
            {
                throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            }

            next = 0;
            Current = default;
        }

        public readonly void Dispose()
        {
        }
    }

    /// <summary>The keys in order, a view of the map.</summary>
    public readonly struct KeyCollection(PropertyMap<TValue> map) : ICollection<string>, IReadOnlyCollection<string>
    {
        public int Count => map.count;

        bool ICollection<string>.IsReadOnly => true;

        public KeyEnumerator GetEnumerator() => new(map.GetEnumerator());

        IEnumerator<string> IEnumerable<string>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public bool Contains(string item) => map.ContainsKey(item);

        public void CopyTo(string[] array, int arrayIndex)
        {
            ArgumentNullException.ThrowIfNull(array);
            for (int i = 0; i < map.count; i++)
            {
                array[arrayIndex + i] = map.At(i).Key;
            }
        }

        void ICollection<string>.Add(string item) => throw new NotSupportedException("The keys of a map are read only.");

        void ICollection<string>.Clear() => throw new NotSupportedException("The keys of a map are read only.");

        bool ICollection<string>.Remove(string item) => throw new NotSupportedException("The keys of a map are read only.");
    }

    /// <summary>The values in order, a view of the map.</summary>
    public readonly struct ValueCollection(PropertyMap<TValue> map) : ICollection<TValue>, IReadOnlyCollection<TValue>
    {
        public int Count => map.count;

        bool ICollection<TValue>.IsReadOnly => true;

        public ValueEnumerator GetEnumerator() => new(map.GetEnumerator());

        IEnumerator<TValue> IEnumerable<TValue>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public bool Contains(TValue item)
        {
            for (int i = 0; i < map.count; i++)
            {
                if (EqualityComparer<TValue>.Default.Equals(map.At(i).Value, item))
                {
                    return true;
                }
            }

            return false;
        }

        public void CopyTo(TValue[] array, int arrayIndex)
        {
            ArgumentNullException.ThrowIfNull(array);
            for (int i = 0; i < map.count; i++)
            {
                array[arrayIndex + i] = map.At(i).Value;
            }
        }

        void ICollection<TValue>.Add(TValue item) => throw new NotSupportedException("The values of a map are read only.");

        void ICollection<TValue>.Clear() => throw new NotSupportedException("The values of a map are read only.");

        bool ICollection<TValue>.Remove(TValue item) => throw new NotSupportedException("The values of a map are read only.");
    }

    public struct KeyEnumerator(Enumerator entries) : IEnumerator<string>
    {
        private Enumerator entries = entries;

        public readonly string Current => entries.Current.Key;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => entries.MoveNext();

        public void Reset() => entries.Reset();

        public readonly void Dispose()
        {
        }
    }

    public struct ValueEnumerator(Enumerator entries) : IEnumerator<TValue>
    {
        private Enumerator entries = entries;

        public readonly TValue Current => entries.Current.Value;

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => entries.MoveNext();

        public void Reset() => entries.Reset();

        public readonly void Dispose()
        {
        }
    }
}
