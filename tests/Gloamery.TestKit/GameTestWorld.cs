using System.Text.Json;
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Desktop;
using Gloamery.Platform.Desktop.Haptics;

namespace Gloamery.TestKit;

/// <summary>
/// The whole game world on a headless host, built by the game's own <see cref="GameWorld.Build"/>
/// with the desktop stand-ins (deterministic settings, a scratch data folder, the log captured).
/// One per test; dispose it at the end. Frames are stepped at 1/60 s; nothing waits in real time.
/// <code>
/// using var world = new GameTestWorld();
/// world.LoadGameScene();
/// world.StartLevel();                           // the level of the selected episode starts
/// world.StepUntil(() => world.Find("Lamp") is { ActiveInHierarchy: true });
/// world.TapText("Tap me");                      // press and release on what is drawn
/// Assert.Contains("level_start:E01_L01", world.EventLines);
/// Assert.Equal(1, world.SavedOnDisk().Ints["IsSoundActive"]);
/// var lines = world.Journal("analytics.jsonl"); // the stand-ins' JSON lines
/// </code>
/// Pass <c>dataDirectory</c> to keep the data folder across two worlds (a restart); it is then the
/// caller's to remove. <c>standInSettings</c> are the desktop stand-ins' keys ("latency.minFrames", ...).
/// The player has accepted the privacy pop-up on an earlier start unless <c>privacyAccepted</c> is
/// false: then the first start's pop-up shows over the game, as on a fresh install.
/// The world plays the tests' own short episodes unless asked for <see cref="GameContent.Shipped"/>
/// (the real episodes); a content root in <c>engineOptions</c> wins over both. With <c>firstScene</c>
/// the world is built as the desktop program builds it: that scene comes first, shown to
/// <c>firstSceneBuilt</c> before the services start.
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    private readonly ScratchFolder? _ownData;
    private readonly GameWorld _world;
    private readonly List<GameEventRecord> _events = new();

    public GameTestWorld(
        string? dataDirectory = null,
        IEnumerable<KeyValuePair<string, string>>? standInSettings = null,
        bool startServices = true,
        EngineOptions? engineOptions = null,
        bool privacyAccepted = true,
        GameContent content = GameContent.TestEpisodes,
        string? firstScene = null,
        Action<Scene>? firstSceneBuilt = null)
    {
        if (dataDirectory is null)
        {
            _ownData = new ScratchFolder("gloamery-world");
            dataDirectory = _ownData.Root;
        }

        EngineLog.AddSink(Log);
        try
        {
            var options = engineOptions ?? new EngineOptions();
            options.DataDirectory = dataDirectory;
            options.ContentRoot ??= ContentFolder(content);
            Host = new HeadlessHost(options);
            if (privacyAccepted)
            {
                AcceptPrivacyOnEarlierStart();
            }

            StandIns = new DesktopStandIns(StandInSettings.FromValues(standInSettings));
            var worldOptions = new GameWorldOptions { DevelopmentBuild = true, StartServices = startServices };
            _world = firstScene is null
                ? GameWorld.Build(Host.Runtime, StandIns, worldOptions)
                : GameWorld.BuildWithFirstScene(Host.Runtime, StandIns, worldOptions, firstScene, firstSceneBuilt ?? (_ => { }));

            // A failed ad probes connectivity: on the loopback server, never the shipped public page.
            var shipped = Velmora.Brightloop.BLSDK.ConfigurationText;
            Velmora.Brightloop.BLSDK.ConfigurationText = () => Net.LoopbackProbe.Pointed(shipped());
            _world.GameEventSent += (name, parameters, handedOver) => _events.Add(new GameEventRecord(name, new Dictionary<string, string>(parameters), handedOver));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; } = null!;

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>The desktop stand-ins of this world (Java-side libraries, haptics).</summary>
    public DesktopStandIns StandIns { get; } = null!;

    public DesktopHaptics Haptics => StandIns.Haptics!;

    /// <summary>Everything logged while the world lived.</summary>
    public MemoryLogSink Log { get; } = new();

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>The folder that holds saved settings, journals and logs.</summary>
    public string DataDirectory => Runtime.GetModule<AppEnvironmentModule>().Paths.PersistentData;

    /// <summary>The game events sent so far, in order.</summary>
    public IReadOnlyList<GameEventRecord> Events => _events;

    /// <summary>The events so far as "name" or "name:full_details" lines (a copy).</summary>
    public List<string> EventLines => _events.Select(e => e.Line).ToList();

    /// <summary>Forgets the events sent so far.</summary>
    public void ClearEvents() => _events.Clear();

    /// <summary>Loads a scene from content/Scenes now (wakes its objects) without stepping.</summary>
    public void LoadScene(string name) => Runtime.SceneFlow.LoadNow(name);

    /// <summary>Loads the gameplay scene: its managers wake and the menu (or an automatic start) is settled.</summary>
    public void LoadGameScene() => LoadScene("GameScene");

    /// <summary>Starts the selected episode's current level, as the start screen's play does, and steps one frame.</summary>
    public void StartLevel()
    {
        (GamePlayManager.Instance ?? throw new InvalidOperationException("No GamePlayManager: load the gameplay scene first (LoadGameScene)."))
            .GameStarted();
        Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="limitSeconds"/> of game frames.</summary>
    public int StepUntil(Func<bool> condition, double limitSeconds = 30) => Host.StepUntil(condition, limitSeconds);

    /// <summary>Presses and releases on the centre of a UI element, one frame each.</summary>
    public void Tap(UiRect element) => Host.TapOn(element);

    /// <summary>Presses and releases on the element whose rectangle is on <paramref name="element"/>'s object.</summary>
    public void Tap(Component element) => Host.TapOn(element);

    /// <summary>Taps the visible text <paramref name="text"/> (the button or toggle it sits on when it has one).</summary>
    public void TapText(string text) => Tap(FindText(text).Node.GetComponent<UiRect>()!);

    /// <summary>The visible UI text that reads exactly <paramref name="text"/> (its nearest button or toggle rectangle when there is one).</summary>
    public UiRect FindText(string text)
    {
        var label = SceneNode.FindAll<UiText>().FirstOrDefault(t => t.Text == text && t.Node.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"No visible text reads '{text}'.");
        for (var node = label.Node; node is not null; node = node.Parent)
        {
            if (node.GetComponent<UiButton>() is not null || node.GetComponent<UiToggle>() is not null)
            {
                return node.GetComponent<UiRect>()!;
            }
        }

        return label.Node.GetComponent<UiRect>() ?? throw new InvalidOperationException($"The text '{text}' has no rectangle.");
    }

    /// <summary>The first object of that name in the active or the persistent scene.</summary>
    public SceneNode? Find(string name) => SceneNode.Find(name);

    /// <summary>The first component of that type (active objects only unless asked).</summary>
    public T? Find<T>(bool includeInactive = false)
        where T : Component => SceneNode.FindFirst<T>(includeInactive);

    // Written before the framework starts, as an earlier start would have left them (1 = granted).
    private static void AcceptPrivacyOnEarlierStart()
    {
        foreach (var key in PrivacyPopupConsentKeys)
        {
            if (!SavedSettings.HasKey(key))
            {
                SavedSettings.SetInt(key, 1);
            }
        }
    }

    /// <summary>Writes pending saved settings to disk now and reads the file back, as the next start would read it.</summary>
    public SavedSettingsSnapshot SavedOnDisk()
    {
        SavedSettings.Save();
        return SavedSettingsSnapshot.Read(Runtime.GetModule<SavedSettingsStore>().FilePath);
    }

    /// <summary>The JSON lines of a stand-in journal ("analytics.jsonl", "crash-reports.jsonl"); none when it was never written.</summary>
    public IReadOnlyList<JsonElement> Journal(string fileName)
    {
        var path = Path.Combine(DataDirectory, "journals", fileName);
        if (!File.Exists(path))
        {
            return [];
        }

        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>The content folder beside the test assembly for <paramref name="content"/>.</summary>
    public static string ContentFolder(GameContent content) =>
        Path.Combine(AppContext.BaseDirectory, content == GameContent.Shipped ? "content" : "test-content");

    /// <summary>The privacy pop-up's consent types, as the accepted pop-up leaves them in the saved settings.</summary>
    public static readonly IReadOnlyList<string> PrivacyPopupConsentKeys =
        ["consent_status_PrivacyPolicy", "consent_status_Analytics", "consent_status_Profiling", "consent_status_Over16YearsOld"];

    public void Dispose()
    {
        _world?.Dispose();
        Host?.Dispose();
        EngineLog.RemoveSink(Log);
        _ownData?.Dispose();
    }
}
