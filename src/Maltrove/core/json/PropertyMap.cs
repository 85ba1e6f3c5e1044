using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Maltrove;

/// <summary>
/// The insertion-ordered map of a <see cref="PropertyTree"/>'s leaves or subtrees, keys compared
/// ordinally. Its entries are kept in order, in one array up to 4,096 of them and in blocks of
/// that many after (an array that large would go to the collector's large-object heap, whose every
/// few megabytes cost a full collection); a small map is searched in place, a larger one through a
/// key index made when it is first searched. A parsed document makes one map per level it is read
/// at, most of them walked once and never searched.
/// </summary>
public sealed class PropertyMap<TValue> : IDictionary<string, TValue>, IReadOnlyDictionary<string, TValue>
{
    // Up to this many entries a lookup compares keys in order (shared keys are the same string, so
    // most compare by reference); more are looked up through the index.
    private const int ScannedCount = 8;

    private const int BlockShift = 12;
    private const int BlockSize = 1 << BlockShift;
    private const int BlockMask = BlockSize - 1;

    // The first BlockSize entries; the entries after them are in more.Blocks, BlockSize a block.
    private KeyValuePair<string, TValue>[] entries;
    private int count;
    private int version;

    // What only larger maps need, in one object so a small map is four fields: the blocks after the
    // first array, and the key index, made on the first lookup of a map larger than ScannedCount and
    // kept in step while it is there. Readers of a parsed tree may make the index from several threads
    // at once, so each builds its own and publishes it whole.
    private Extras? more;

    public PropertyMap()
    {
        entries = [];
    }

    public PropertyMap(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        entries = capacity == 0 ? [] : new KeyValuePair<string, TValue>[Math.Min(capacity, BlockSize)];
    }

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

            return At(at).Value;
        }

        set
        {
            int at = IndexOf(key);
            if (at >= 0)
            {
                ref KeyValuePair<string, TValue> entry = ref At(at);
                entry = new(entry.Key, value);
                version++;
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

        value = At(at).Value;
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

        value = At(at).Value;
        count--;
        if (count < BlockSize)
        {
            Array.Copy(entries, at + 1, entries, at, count - at);
        }
        else
        {
            for (int i = at; i < count; i++)
            {
                At(i) = At(i + 1);
            }
        }

        At(count) = default;
        version++;
        // The positions after the removed entry moved; the index is made again when next needed.
        if (more is { } extras)
        {
            Volatile.Write(ref extras.Index, null);
        }
        return true;
    }

    public void Clear()
    {
        entries = [];
        count = 0;
        version++;
        Volatile.Write(ref more, null);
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
            array[arrayIndex + i] = At(i);
        }
    }

    internal ref KeyValuePair<string, TValue> At(int position) =>
        ref position < BlockSize ? ref entries[position] : ref more!.Blocks![(position >> BlockShift) - 1][position & BlockMask];

    /// <summary>Appends an entry whose key is known to be new (a parsed level's, checked while parsing).</summary>
    internal void AppendUnique(string key, TValue value)
    {
        if (count < entries.Length)
        {
            entries[count++] = new(key, value);
            return;
        }

        EnsureRoom();
        At(count++) = new(key, value);
    }

    private void Append(string key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureRoom();
        if (Volatile.Read(ref more)?.Index is { } known)
        {
            known.Add(key, count);
        }

        At(count++) = new(key, value);
        version++;
    }

    /// <summary>Room for one more entry at <see cref="count"/>.</summary>
    private void EnsureRoom()
    {
        if (count < entries.Length)
        {
            return;
        }

        if (count < BlockSize)
        {
            var bigger = new KeyValuePair<string, TValue>[entries.Length == 0 ? 4 : Math.Min(BlockSize, entries.Length * 2)];
            Array.Copy(entries, bigger, count);
            entries = bigger;
            return;
        }

        int block = (count >> BlockShift) - 1;
        Extras extras = More();
        extras.Blocks ??= new KeyValuePair<string, TValue>[4][];
        if (block >= extras.Blocks.Length)
        {
            Array.Resize(ref extras.Blocks, extras.Blocks.Length * 2);
        }

        extras.Blocks[block] ??= new KeyValuePair<string, TValue>[BlockSize];
    }

    private int IndexOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (count <= ScannedCount)
        {
            // At most ScannedCount entries are all in the first array.
            KeyValuePair<string, TValue>[] all = entries;
            for (int i = 0; i < count; i++)
            {
                if (string.Equals(all[i].Key, key, StringComparison.Ordinal))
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
            made.Add(At(i).Key, i);
        }

        Volatile.Write(ref More().Index, made);
        return made;
    }

    private Extras More()
    {
        Extras? extras = Volatile.Read(ref more);
        if (extras is not null)
        {
            return extras;
        }

        Interlocked.CompareExchange(ref more, new Extras(), null);
        return more!;
    }

    private sealed class Extras
    {
        public KeyValuePair<string, TValue>[][]? Blocks;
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
