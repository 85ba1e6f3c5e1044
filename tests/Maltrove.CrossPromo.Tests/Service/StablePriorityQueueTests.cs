/*
 * Pins down the queue's order: the lowest key leaves first, and equal keys leave in the order they
 * were first enqueued, even after a key change. One test checks a small fixed case, one compares a
 * long random run with a plain sorted list, and one covers misuse. Drain empties a queue so that
 * its whole order can be compared.
 */
namespace Maltrove.CrossPromo.Tests.Service;

public sealed class StablePriorityQueueTests
{
    private sealed record Item(int Id);

    [Fact]
    public void Equal_keys_leave_in_insertion_order_also_after_key_decreases()
    {
        var queue = new StablePriorityQueue<Item>();
        var items = Enumerable.Range(0, 6).Select(i => new Item(i)).ToList();
        items.ForEach(i => queue.Enqueue(i, 2));
        queue.DecreaseKey(items[4], 1);
        queue.DecreaseKey(items[1], 1);
        queue.DecreaseKey(items[5], 3);
        // Items 1 and 4 share key 1. Item 4 was lowered first, yet 1 leaves before it because a
        // key change keeps the original insertion rank.
        Assert.Equal([1, 4, 0, 2, 3, 5], Drain(queue).Select(i => i.Id));
    }

    [Fact]
    public void A_random_run_matches_a_sorted_list_by_key_then_first_insertion()
    {
        // The fixed seed makes a failing run repeat with the same steps.
        var random = new Random(7);
        var queue = new StablePriorityQueue<Item>();
        var model = new List<(Item Item, float Key, int Order)>();
        var order = 0;
        for (var step = 0; step < 5000; step++)
        {
            var op = random.Next(10);
            // Of ten values, 0 to 4 enqueue, 5 to 7 lower a key and 8 or 9 dequeue. An empty model
            // forces an enqueue, so the other branches have an item to work on.
            if (op < 5 || model.Count == 0)
            {
                var item = new Item(step);
                // Only four different keys are drawn, so ties are frequent and the tie rule is
                // really exercised.
                var key = random.Next(4);
                queue.Enqueue(item, key);
                model.Add((item, key, order++));
            }
            else if (op < 8)
            {
                var index = random.Next(model.Count);
                var entry = model[index];
                // Halving never raises a key, and 0 stays 0, so setting an unchanged key is
                // covered as well.
                var key = entry.Key * 0.5f;
                queue.DecreaseKey(entry.Item, key);
                // Order is left alone here: the model keeps the first insertion rank, as the queue
                // must.
                model[index] = entry with { Key = key };
            }
            else
            {
                var expected = model.OrderBy(m => m.Key).ThenBy(m => m.Order).First();
                Assert.True(queue.TryDequeue(out var got));
                Assert.Same(expected.Item, got);
                model.Remove(expected);
            }

            Assert.Equal(model.Count, queue.Count);
        }

        Assert.Equal(model.OrderBy(m => m.Key).ThenBy(m => m.Order).Select(m => m.Item), Drain(queue));
    }

    [Fact]
    public void Misuse_fails_with_a_message()
    {
        var queue = new StablePriorityQueue<Item>();
        var item = new Item(1);
        queue.Enqueue(item, 1);
        // Enqueueing an item already present is refused, and the message has to point to
        // DecreaseKey as the way to change its key.
        Assert.Contains("DecreaseKey", Assert.Throws<InvalidOperationException>(() => queue.Enqueue(item, 0)).Message, StringComparison.Ordinal);
        // NaN compares false with every number, so it could not be given a place in the order.
        Assert.Throws<ArgumentException>(() => queue.Enqueue(new Item(2), float.NaN));
        Assert.Throws<KeyNotFoundException>(() => queue.DecreaseKey(new Item(3), 0));
    }

    private static List<Item> Drain(StablePriorityQueue<Item> queue)
    {
        var result = new List<Item>();
        while (queue.TryDequeue(out var item))
        {
            result.Add(item);
        }

        return result;
    }
}
