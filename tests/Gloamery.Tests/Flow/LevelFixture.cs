using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.TestKit;

namespace Gloamery.Tests.Flow;

/// <summary>
/// A gameplay scene built in code: the managers, an episode list with placeholders at both ends, and
/// a level whose stages record the steps they run. Every test gets a fresh data folder.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    /// <param name="contentRoot">A content folder of the test's own (templates the level manager loads), or the shipped one.</param>
    public LevelFixture(string? contentRoot = null)
    {
        // A content folder of the test's own has no framework configuration: the services stay off.
        World = new GameTestWorld(startServices: contentRoot is null, engineOptions: contentRoot is null ? null : new EngineOptions { ContentRoot = contentRoot });
        Host.Runtime.SceneFlow.Source = new CodeSceneSource().Add("Empty", _ => { });
    }

    /// <summary>The world with its services (the game's events go to the analytics service); the scenes are built in code.</summary>
    public GameTestWorld World { get; }

    public HeadlessHost Host => World.Host;

    /// <summary>The game events sent so far, as "name:full_details" lines.</summary>
    public List<string> Analytics => World.EventLines;

    public List<string> Steps { get; } = new();

    public EpisodeDataStore Store { get; } = new();

    public UISpeech Speech { get; private set; } = null!;

    public UIGamePlay Hud { get; private set; } = null!;

    /// <summary>Whether the HUD's skip button shows.</summary>
    public bool SkipShown => Hud.skip!.Node.ActiveSelf;

    /// <summary>Placeholder, episodes with the given level counts (ids 1..n), placeholder.</summary>
    public void AddEpisodes(params int[] levelCounts)
    {
        Store.EpisodeDataList.Add(new EpisodeData { episodeId = 0, isFakeEpisode = true });
        for (var e = 0; e < levelCounts.Length; e++)
        {
            var episode = new EpisodeData { episodeId = e + 1, episodeResourceId = e + 1 };
            for (var l = 1; l <= levelCounts[e]; l++)
            {
                // Each test builds its level in code; the name matches no template under content/.
                episode.levelDataList.Add(new LevelData { id = l, templateName = "Code Level " + l, levelName = "Level " + l });
            }

            Store.EpisodeDataList.Add(episode);
        }

        Store.EpisodeDataList.Add(new EpisodeData { episodeId = levelCounts.Length + 1, isFakeEpisode = true });
    }

    /// <summary>Builds the scene managers (the level manager wakes last, as it reads the others).</summary>
    public void BuildManagers()
    {
        var ui = new SceneNode("UIManager");
        var manager = ui.AddComponent<UIManager>();
        Hud = new SceneNode("HUD", ui).AddComponent<UIGamePlay>();
        Speech = new SceneNode("Speech", Hud.Node).AddComponent<UISpeech>();
        Hud.UISpeech = Speech;
        Hud.skip = new SceneNode("Skip", Hud.Node).AddComponent<Gloamery.Engine.Ui.UiButton>();
        Hud.SetSkipActive(false);
        Hud.UILevelPointController = new SceneNode("Dots", Hud.Node).AddComponent<UILevelPointController>();
        manager.UIGamePlay = Hud;
        new SceneNode("GameStateController").AddComponent<GameStateController>();
        new SceneNode("GamePlayManager").AddComponent<GamePlayManager>();

        var levelNode = new SceneNode("LevelManager");
        using (Host.Runtime.DeferWake())
        {
            var lm = levelNode.AddComponent<LevelManager>();
            lm.EpisodeDataStore = Store;
        }
    }

    public static SequenceSystemBase.EventDelayPair Step(Action action, float postDelay = 0f)
    {
        var binding = new EventBinding();
        binding.AddListener(action);
        return new SequenceSystemBase.EventDelayPair { engineEvent = binding, PostDelay = postDelay };
    }

    public T Stage<T>(SceneNode level, string name, int stageId, params SequenceSystemBase.EventDelayPair[] steps)
        where T : SequenceSystemBase, new()
    {
        var stage = new SceneNode(name, level).AddComponent<T>();
        if (stage is MainSequence main)
        {
            main.stageId = stageId;
        }

        stage.EventDelayPairs.AddRange(steps);
        return stage;
    }

    public SequenceSystemBase.EventDelayPair Log(string text, float postDelay = 0f) => Step(() => Steps.Add(text), postDelay);

    public void Dispose()
    {
        World.Dispose();
    }
}
