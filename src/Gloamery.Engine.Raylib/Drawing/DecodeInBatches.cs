namespace Gloamery.Engine.Raylib;

/// <summary>
/// Decodes a list of items side by side on workers, a few at a time, and hands each batch to the
/// calling thread in list order before the next batch is decoded. Decoded pixels are large and
/// short-lived: a batch is uploaded (and its pixels freed) before more are made, so no more than
/// <c>workers</c> decoded items are ever held at once, however long the list.
/// </summary>
internal static class DecodeInBatches
{
    /// <param name="count">How many items the list has.</param>
    /// <param name="workers">Items decoded side by side, the calling thread among them.</param>
    /// <param name="decode">Decodes item i; runs on any thread.</param>
    /// <param name="upload">Takes item i's decoded form; runs on the calling thread, in list order.</param>
    public static void Run<T>(int count, int workers, Func<int, T> decode, Action<int, T> upload)
    {
        ArgumentNullException.ThrowIfNull(decode);
        ArgumentNullException.ThrowIfNull(upload);
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        if (count <= 0)
        {
            return;
        }

        var batch = Math.Min(workers, count);
        var decoded = new T[batch];
        var options = new ParallelOptions { MaxDegreeOfParallelism = batch };
        for (var start = 0; start < count; start += batch)
        {
            var first = start;
            var size = Math.Min(batch, count - first);
            Parallel.For(0, size, options, i => decoded[i] = decode(first + i));
            for (var i = 0; i < size; i++)
            {
                upload(first + i, decoded[i]);
                decoded[i] = default!;
            }
        }
    }
}
