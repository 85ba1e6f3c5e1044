using System.Collections.Concurrent;
using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>
/// Loading a scene's images a few at a time: every item reaches the upload once, in list order, on
/// the calling thread, and no more than the workers' number of decoded items is ever held.
/// </summary>
public sealed class DecodeInBatchesTests
{
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(9, 4)]
    [InlineData(9, 1)]
    [InlineData(30, 4)]
    public void Every_item_is_uploaded_once_in_order_with_at_most_the_workers_held(int count, int workers)
    {
        var held = 0;
        var mostHeld = 0;
        var gate = new object();
        var caller = Environment.CurrentManagedThreadId;
        var uploaded = new List<int>();
        var uploadThreads = new ConcurrentBag<int>();

        DecodeInBatches.Run(
            count,
            workers,
            i =>
            {
                lock (gate)
                {
                    held++;
                    mostHeld = Math.Max(mostHeld, held);
                }

                // Long enough for the workers to overlap if nothing held them back.
                Thread.Sleep(2);
                return $"pixels {i}";
            },
            (i, pixels) =>
            {
                Assert.Equal($"pixels {i}", pixels);
                uploadThreads.Add(Environment.CurrentManagedThreadId);
                uploaded.Add(i);
                lock (gate)
                {
                    held--;
                }
            });

        Assert.Equal(Enumerable.Range(0, count), uploaded);
        Assert.All(uploadThreads, id => Assert.Equal(caller, id));
        Assert.InRange(mostHeld, 0, workers);
        Assert.Equal(0, held);
    }

    [Fact]
    public void An_item_that_decodes_to_nothing_keeps_its_place()
    {
        var uploaded = new List<(int, string?)>();
        DecodeInBatches.Run(6, 4, i => i == 4 ? null : $"pixels {i}", (i, pixels) => uploaded.Add((i, pixels)));

        Assert.Equal(
            [(0, "pixels 0"), (1, "pixels 1"), (2, "pixels 2"), (3, "pixels 3"), (4, null), (5, "pixels 5")],
            uploaded);
    }
}
