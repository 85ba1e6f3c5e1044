using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;

/// <summary>
/// Runs the gameplay scene's level side: settles the selected episode when the scene wakes, shows the
/// menu or instantiates the current level at once on an automatic start, and counts levels over episodes.
/// </summary>
public class LevelManager : Component
{
    public EpisodeData? currentEpisode;
    public EpisodeDataStore? EpisodeDataStore;

    public Character? MainCharacter { get; set; }

    public static LevelManager? Instance;

    public bool AreAllEpisodeCompleted;
    public UIGameStart? UIGameStart;

    private string? _readAheadPath;

    /// <summary>The reading ahead of the current level's template (null when none was begun).</summary>
    internal Task? LevelReadAhead { get; private set; }

    /// <summary>Loads the current level's template and instantiates it at its own position.</summary>
    public void Initialize()
    {
        if (currentEpisode is null)
        {
            EngineLog.Error("LevelManager has no current episode; the level cannot be loaded.");
            return;
        }

        var path = currentEpisode.GetCurrentLevelPath();
        if (!Resources.Exists(path))
        {
            EngineLog.Error($"Level template '{path}' was not found under the content folder.");
            return;
        }

        // A reading begun when the finger went down on PLAY is waited for, not done a second time.
        if (_readAheadPath == path)
        {
            LevelReadAhead?.Wait();
        }

        Template template;
        try
        {
            template = Node.Runtime.GetModule<DocumentLibrary>().LoadTemplate(path);
        }
        catch (DocumentException e)
        {
            EngineLog.Error($"Level template '{path}' could not be loaded: {e.Message}");
            return;
        }

        template.Instantiate();
    }

    public void SetCurrentEpisode(EpisodeData episode) => currentEpisode = episode;

    public float GetProgress() => currentEpisode?.GetProgress() ?? 0f;

    public string GetStageName() => currentEpisode?.GetStageName() ?? string.Empty;

    public void CompleteEpisode() => EpisodeDataStore?.SetNextEpisode(ref AreAllEpisodeCompleted);

    public static void UnlockNextEpisode() => Instance?.EpisodeDataStore?.UnlockNextEpisode();

    /// <summary>The running 1-based number of the current level over all episodes (0 when the episode is not listed).</summary>
    public int GetCurrentLevelNumber()
    {
        if (EpisodeDataStore is null || currentEpisode is null)
        {
            return 0;
        }

        var k = EpisodeDataStore.EpisodeDataList.IndexOf(currentEpisode);
        if (k < 0)
        {
            return 0;
        }

        var before = 0;
        for (var i = 0; i < k; i++)
        {
            before += EpisodeDataStore.EpisodeDataList[i].levelDataList.Count;
        }

        return before + currentEpisode.GetCurrentLevelIndex() + 1;
    }

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }

        if (EpisodeDataStore is null)
        {
            EngineLog.Error("LevelManager has no episode list; the menu stays empty.");
            return;
        }

        EpisodeDataStore.CalculateUnlockedEpisodesOnBegin();
        // A gallery game played again stands in for the selected episode in this load.
        currentEpisode = (EpisodeData?)MiniGameGallery.ReopenOnLoad() ?? EpisodeDataStore.GetEpisodeById(DataManager.CurrentEpisodeId);
        if (GameStateController.isAutoStart)
        {
            Initialize();
        }
        else
        {
            UIGameStart?.UIMeta?.SpawnEpisodeUI();
        }
    }

    /// <summary>
    /// Begins reading the current level's template on a worker (the finger is down on PLAY; the tap
    /// that opens the level comes when it lifts), so the tap finds it read and checked and only links
    /// and instantiates it. Once per template. Best effort: a template that cannot be read is
    /// reported by <see cref="Initialize"/>, which reads it again.
    /// </summary>
    public void ReadLevelAhead()
    {
        var path = currentEpisode?.GetCurrentLevelPath();
        if (path is null || path == _readAheadPath || !Resources.Exists(path))
        {
            return;
        }

        _readAheadPath = path;

        var library = Node.Runtime.GetModule<DocumentLibrary>();
        LevelReadAhead = Task.Run(() =>
        {
            try
            {
                library.ReadTemplate(path);
            }
#pragma warning disable CA1031 // reading ahead is best effort: the tap on PLAY meets the same problem and reports it
            catch (Exception e) when (e is not OutOfMemoryException)
#pragma warning restore CA1031
            {
            }
        });
    }
}
