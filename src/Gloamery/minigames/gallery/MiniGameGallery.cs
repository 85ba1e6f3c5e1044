using System.Collections;
using Gloamery.Engine;
using Gloamery.Engine.Content;

/// <summary>
/// The mini-game gallery: one playable level per game under <c>Levels/MiniGames/</c>, each named after
/// its game's class, listed in the record <c>Data/MiniGameGallery</c>. It is an episode of its own
/// that the episode list (and so the carousel) never shows; the desktop program opens an entry with
/// <c>--scene MiniGame:ClassName</c>, and the tests' bots play the same levels headless.
/// </summary>
public class MiniGameGallery : EpisodeData
{
    public const string RecordPath = "Data/MiniGameGallery";
    public const string LevelFolder = "Levels/MiniGames/";

    /// <summary>Scene names of this form (<c>MiniGame:FightGame</c>) open a gallery level instead of a scene.</summary>
    public const string ScenePrefix = "MiniGame:";

    /// <summary>The scene the gallery levels play in.</summary>
    public const string GameSceneName = "GameScene";

    /// <summary>
    /// The class name of the game the gallery opened, kept over reloads of the gameplay scene as the
    /// flow state is, so that a reload that plays its level again (retry, rewind, play again) plays
    /// this game rather than the selected episode's level; null once a reload goes anywhere else.
    /// </summary>
    public static string? OpenGame { get; internal set; }

    /// <summary>A gallery game closes no episode: winning its last entry leaves the episodes' selection as it was.</summary>
    public override void CheckEpisodeCompletion(ref bool isEpisodeComplete) => isEpisodeComplete = false;

    public override string GetCurrentLevelPath() => LevelFolder + (GetCurrentLevelData()?.templateName ?? string.Empty);

    /// <summary>The shipped gallery record, or null (logged) when it is missing.</summary>
    public static MiniGameGallery? Load()
    {
        var gallery = Resources.Load<MiniGameGallery>(RecordPath);
        if (gallery is null)
        {
            EngineLog.Error($"The mini-game gallery record '{RecordPath}' is missing from the content folder.");
        }

        return gallery;
    }

    /// <summary>The game's class name in a scene name of the form <c>MiniGame:ClassName</c>, else null.</summary>
    public static string? GameNameIn(string sceneName) =>
        sceneName.StartsWith(ScenePrefix, StringComparison.Ordinal) && sceneName.Length > ScenePrefix.Length
            ? sceneName[ScenePrefix.Length..]
            : null;

    /// <summary>The class names of the games listed, in gallery order.</summary>
    public IEnumerable<string> GameNames => levelDataList.Select(static l => l.templateName);

    /// <summary>The entry of a game, by its class name (exact spelling), or null.</summary>
    public LevelData? Find(string className) =>
        levelDataList.FirstOrDefault(l => string.Equals(l.templateName, className, StringComparison.Ordinal));

    /// <summary>
    /// Starts a game's level in the gameplay scene that is loaded now, as the menu's start button does
    /// for an episode, at the scene's first frame (once its screens follow the level's start). False
    /// (logged) when the game is not listed or the scene has no level manager.
    /// </summary>
    public bool Open(string className)
    {
        var entry = Find(className);
        if (entry is null)
        {
            EngineLog.Error($"The mini-game gallery has no game '{className}'; it has: {string.Join(", ", GameNames)}.");
            return false;
        }

        var levels = LevelManager.Instance;
        var play = GamePlayManager.Instance;
        if (levels is null || levels.IsDestroyed || play is null || play.IsDestroyed)
        {
            EngineLog.Error($"The gallery opens games in the scene '{GameSceneName}': load it first (it has the level manager and the play manager).");
            return false;
        }

        CurrentLevel = entry.id;
        OpenGame = className;
        levels.StartRoutine(StartAtFirstFrame(levels, play));
        return true;
    }

    /// <summary>
    /// Called as the gameplay scene wakes: when the load plays the open game's level again (flow
    /// state retry or play again), the gallery with that game as its current level; otherwise
    /// null, and the gallery is closed, so the load goes on with the selected episode.
    /// </summary>
    public static MiniGameGallery? ReopenOnLoad()
    {
        if (OpenGame is not { } game)
        {
            return null;
        }

        var replays = GameStateController.currentGameFlowState is GameFlowState.retry or GameFlowState.playAgain;
        var gallery = replays ? Load() : null;
        if (gallery?.Find(game) is not { } entry)
        {
            OpenGame = null;
            return null;
        }

        gallery.CurrentLevel = entry.id;
        EngineLog.Info($"Mini-game gallery: {game} is played again.");
        return gallery;
    }

    // After the scene's first frame start-ups: the screens follow the level by then, and the carousel
    // has settled its own episode, which the gallery's replaces.
    private IEnumerator StartAtFirstFrame(LevelManager levels, GamePlayManager play)
    {
        yield return null;
        levels.SetCurrentEpisode(this);
        play.GameStarted();
    }
}
