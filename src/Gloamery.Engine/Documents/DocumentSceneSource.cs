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

    private readonly DocumentLibrary _library;
    private readonly EngineRuntime _runtime;

    internal DocumentSceneSource(DocumentLibrary library, EngineRuntime runtime)
    {
        _library = library;
        _runtime = runtime;
    }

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

    private void OnMainThread(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _runtime.MainThread.Post(() =>
        {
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
        if (!done.Task.Wait(MainThreadWait) && !done.Task.IsCompleted)
        {
            throw new TimeoutException("The main thread did not load the scene's assets within a minute; is the frame loop running?");
        }

        done.Task.GetAwaiter().GetResult();
    }

    private sealed class PreparedDocumentScene(Template template) : IPreparedScene
    {
        public void Build(Scene scene) => template.Instantiate();
    }
}
