namespace Gloamery.Engine.Raylib;

/// <summary>
/// Decodes a list of items side by side on workers, a few at a time, and hands each batch to the
/// calling thread in list order before the next batch is decoded. Decoded pixels are large and
/// short-lived: a batch is uploaded (and its pixels freed) before more are made, so no more than
/// <c>workers</c> decoded items are ever held at once, however long the list. A batch's items but
/// the first go to the thread pool as plain tasks; the first is decoded on the calling thread.
/// (The parallel loop's machinery is generic code the runtime would compile on the first frame.)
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
        var others = new Task[batch - 1];
        for (var start = 0; start < count; start += batch)
        {
            var first = start;
            var size = Math.Min(batch, count - first);
            for (var i = 1; i < size; i++)
            {
                var slot = i;
                others[i - 1] = Task.Run(() => { decoded[slot] = decode(first + slot); });
            }

            try
            {
                decoded[0] = decode(first);
            }
            finally
            {
                // The others' pixels are held by the array either way; a failure is reported once they are in.
                Task.WaitAll(others.AsSpan(0, size - 1));
            }

            for (var i = 0; i < size; i++)
            {
                upload(first + i, decoded[i]);
                decoded[i] = default!;
            }
        }
    }
}
