namespace Gloamery.Engine.Documents;

/// <summary>
/// Scenes read from content/Scenes/NAME.json. <see cref="Prepare"/> reads and checks the document
/// (and those it refers to) on whatever thread calls it; loading its assets is handed to the main
/// thread and waited for, so a missing asset fails the load while the previous scene still runs.
/// Building the scene (creating nodes) happens on the main thread at the swap.
/// </summary>
public sealed class DocumentSceneSource : ISceneSource
{
    /// <summary>The folder under content/ that holds scene documents.</summary>
    public const string Folder = "Scenes";

    private static readonly TimeSpan MainThreadWait = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan MainThreadWaitSlice = TimeSpan.FromSeconds(1);

    private readonly DocumentLibrary _library;
    private readonly EngineRuntime _runtime;

    internal DocumentSceneSource(DocumentLibrary library, EngineRuntime runtime)
    {
        _library = library;
        _runtime = runtime;
    }

    /// <summary>
    /// The clock a read off the main thread measures its wait for the main thread on (the system's;
    /// a test that means to reach the limit gives one it moves itself).
    /// </summary>
    public TimeProvider WaitClock { get; set; } = TimeProvider.System;

    /// <summary>The runtime's document library the scenes are read through.</summary>
    public DocumentLibrary Library => _library;

    public bool Exists(string sceneName) =>
        !string.IsNullOrWhiteSpace(sceneName) && _library.Exists($"{Folder}/{sceneName}");

    public IPreparedScene Prepare(string sceneName)
    {
        var template = _library.ReadTemplate($"{Folder}/{sceneName}");
        if (_runtime.MainThread.IsMainThread)
        {
            _library.Link(template);
        }
        else
        {
            OnMainThread(() => _library.Link(template));
        }

        return new PreparedDocumentScene(template);
    }

    // The main thread links the template while the worker waits. The limit only catches a frame loop
    // that stopped for good: it counts the silence before the main thread takes the work up, one
    // slice per tick of the wait clock however late that tick comes (a process stopped and continued
    // ticks once, not for the whole stop), and none once the main thread works on it, however long a
    // starved machine takes over the link.
    private void OnMainThread(Action work)
    {
        const int Waiting = 0, TakenUp = 1, GivenUp = 2;
        var state = Waiting;
        long silentSlices = 0;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var slices = (long)Math.Ceiling(MainThreadWait / MainThreadWaitSlice);
        using var limit = WaitClock.CreateTimer(
            _ =>
            {
                if (Volatile.Read(ref state) == Waiting && Interlocked.Increment(ref silentSlices) >= slices
                    && Interlocked.CompareExchange(ref state, GivenUp, Waiting) == Waiting)
                {
                    done.TrySetException(new TimeoutException("The main thread did not take up the scene's assets within a minute; is the frame loop running?"));
                }
            },
            null,
            MainThreadWaitSlice,
            MainThreadWaitSlice);
        _runtime.MainThread.Post(() =>
        {
            if (Interlocked.CompareExchange(ref state, TakenUp, Waiting) != Waiting)
            {
                return;
            }

            try
            {
                work();
                done.SetResult();
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        done.Task.GetAwaiter().GetResult();
    }

    private sealed class PreparedDocumentScene(Template template) : IPreparedScene
    {
        public void Build(Scene scene) => template.Instantiate();
    }
}
