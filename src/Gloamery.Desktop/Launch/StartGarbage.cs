using Gloamery.Engine;

namespace Gloamery.Desktop.Launch;

/// <summary>
/// Hands the garbage of the start's reading ahead back to the system while the window opens. That
/// reading (the first scene's documents, the services' types) leaves megabytes of garbage, and no
/// collection comes on its own before the start screen (the runtime sizes its first generation by
/// the processor's cache): every page of it would stay with the process, under everything the
/// first frames add. When the reading ends while the main thread is still inside the window's
/// opening (the backend's native code, which a collection does not stop), the worker that read
/// makes a full collection there that gives the freed pages back. Once the window is open none is
/// made: the main thread would wait out its length (7 to 15 ms).
/// </summary>
public sealed class StartGarbage
{
    private const int Opening = 0;
    private const int Collecting = 1;
    private const int Opened = 2;

    private readonly Action _collect;
    private int _state;

    /// <param name="collect">The collection to make (the runtime's full one that returns memory, unless a test gives its own).</param>
    public StartGarbage(Action? collect = null) => _collect = collect ?? CollectAndReturnMemory;

    /// <summary>Ends once the collection was made or passed over.</summary>
    public Task Decided { get; private set; } = Task.CompletedTask;

    /// <summary>Whether the collection was made.</summary>
    public bool Collected { get; private set; }

    /// <summary>Collects once <paramref name="readingAhead"/> has ended well, if the window is still opening then.</summary>
    public void CollectAfter(Task readingAhead)
    {
        ArgumentNullException.ThrowIfNull(readingAhead);
        Decided = readingAhead.ContinueWith(
            done =>
            {
                if (done.Status != TaskStatus.RanToCompletion)
                {
                    return;
                }

                if (Interlocked.CompareExchange(ref _state, Collecting, Opening) == Opening)
                {
                    _collect();
                    Collected = true;
                }
                else
                {
                    EngineLog.Info("The start's reading ahead ended after the window opened; its garbage stays until the first collection.");
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    /// <summary>The main thread is out of the window's opening: no collection starts from now on.</summary>
    public void WindowOpened() => Interlocked.Exchange(ref _state, Opened);

    private static void CollectAndReturnMemory()
    {
        var took = System.Diagnostics.Stopwatch.StartNew();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        EngineLog.Info($"The start's garbage was collected while the window opened ({took.Elapsed.TotalMilliseconds:0.0} ms).");
    }
}
