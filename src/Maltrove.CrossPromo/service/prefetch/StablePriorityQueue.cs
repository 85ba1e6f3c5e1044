namespace Maltrove.CrossPromo;

/// <summary>
/// A min-priority queue whose equal keys leave in the order their items were first queued, and whose
/// keys can be lowered while the item waits. (The runtime's priority queue keeps neither promise.)
/// A binary heap ordered by (key, insertion number), with each item's heap slot remembered for the
/// key decrease. Not thread-safe: the owner locks.
/// </summary>
/// <typeparam name="T">Items, compared by reference.</typeparam>
public sealed class StablePriorityQueue<T>
    where T : class
{
    private readonly List<Entry> heap = [];
    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);
    private long nextInsertion;

    public int Count => heap.Count;

    public bool Contains(T item) => slots.ContainsKey(item);

    /// <summary>The key of a waiting item.</summary>
    public float GetKey(T item) => heap[slots[item]].Key;

    /// <summary>Queues an item that is not waiting yet.</summary>
    public void Enqueue(T item, float key)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (float.IsNaN(key))
        {
            throw new ArgumentException("A priority key must be a number.", nameof(key));
        }

        if (slots.ContainsKey(item))
        {
            throw new InvalidOperationException("The item is already queued; lower its key with DecreaseKey instead.");
        }

        heap.Add(new Entry(item, key, nextInsertion++));
        slots[item] = heap.Count - 1;
        SiftUp(heap.Count - 1);
    }

    /// <summary>Lowers a waiting item's key (a higher key is ignored); it keeps its place among equal keys.</summary>
    public void DecreaseKey(T item, float key)
    {
        var slot = slots[item];
        var entry = heap[slot];
        if (!(key < entry.Key))
        {
            return;
        }

        heap[slot] = entry with { Key = key };
        SiftUp(slot);
    }

    /// <summary>Takes the item with the lowest key (the earliest queued among equals).</summary>
    public bool TryDequeue(out T item)
    {
        if (heap.Count == 0)
        {
            item = null!;
            return false;
        }

        item = heap[0].Item;
        slots.Remove(item);
        var last = heap[^1];
        heap.RemoveAt(heap.Count - 1);
        if (heap.Count > 0)
        {
            heap[0] = last;
            slots[last.Item] = 0;
            SiftDown(0);
        }

        return true;
    }

    public void Clear()
    {
        heap.Clear();
        slots.Clear();
    }

    private static bool Before(Entry a, Entry b) => a.Key < b.Key || (a.Key == b.Key && a.Insertion < b.Insertion);

    private void SiftUp(int slot)
    {
        while (slot > 0)
        {
            var parent = (slot - 1) / 2;
            if (!Before(heap[slot], heap[parent]))
            {
                return;
            }

            Swap(slot, parent);
            slot = parent;
        }
    }

    private void SiftDown(int slot)
    {
        while (true)
        {
            var smallest = slot;
            var left = (2 * slot) + 1;
            var right = left + 1;
            if (left < heap.Count && Before(heap[left], heap[smallest]))
            {
                smallest = left;
            }

            if (right < heap.Count && Before(heap[right], heap[smallest]))
            {
                smallest = right;
            }

            if (smallest == slot)
            {
                return;
            }

            Swap(slot, smallest);
            slot = smallest;
        }
    }

    private void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        slots[heap[a].Item] = a;
        slots[heap[b].Item] = b;
    }

    private readonly record struct Entry(T Item, float Key, long Insertion);
}
