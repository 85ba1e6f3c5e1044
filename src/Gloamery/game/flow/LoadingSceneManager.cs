using System.Collections;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Maltrove.Firebase;
using Tarnwey;

/// <summary>
/// The loading screen of the first scene. It sends the first-open event once the remote-configuration
/// service is initialised, starts the remote-value fetch, loads "GameScene" in the background with its
/// activation held, fills the bar (0 to 0.5 with the load, 0.5 to 1 over five seconds of game time)
/// and lets "GameScene" in once remote configuration has loaded or failed. It always ends: a missing
/// or failed service counts as failed, a successful fetch with no values ends it too (the built-in
/// defaults stay), and after waiting <see cref="timeLimit"/> seconds for an answer once the scene is
/// read it goes on with a warning.
/// </summary>
public class LoadingSceneManager : Component
{
    /// <summary>The scene the loading screen hands over to.</summary>
    public const string GameSceneName = "GameScene";

    /// <summary>Seconds of the bar's second half.</summary>
    public const float SecondHalfSeconds = 5f;

    /// <summary>The bar: a filled image whose fill amount 0..1 shows the progress.</summary>
    public UiImage? fillBar;

    /// <summary>Set when remote configuration answered without values to wait for (failed, or empty).</summary>
    public bool openScene;

    /// <summary>
    /// Seconds of real time, counted from the bar's second half, after which the game goes on without an
    /// answer from remote configuration. The count stands still while the game is paused (the privacy
    /// pop-up holds a pause while shown).
    /// </summary>
    public float timeLimit = 10f;

    private IFirebaseRemoteConfigService? remoteConfig;
    private IFirebaseRemoteConfigService? firstOpenSource;
    private Routine? loading;
    private bool firstOpenSent;

    /// <summary>The background load of "GameScene", once the routine has started it.</summary>
    public SceneLoadOperation? SceneLoad { get; private set; }

    /// <summary>Sends the first-open event unless it was sent on this installation already.</summary>
    public void FirstOpen()
    {
        // The mark follows delivery, not the send: a start that ends at the privacy pop-up leaves the
        // event held by the library, and the next start must send it again.
        if (!DataManager.IsFirstOpen && !firstOpenSent)
        {
            firstOpenSent = EventManager.TryFirstOpen(() => DataManager.IsFirstOpen = true);
        }
    }

    /// <summary>Empties the bar and starts the loading routine.</summary>
    public void BeginLoadLevel()
    {
        SetFill(0f);
        LoadScene();
    }

    /// <summary>Starts the loading routine unless it is running already.</summary>
    public void LoadScene()
    {
        if (loading is { IsRunning: true })
        {
            EngineLog.Warning("The loading routine is running already; it is not started twice.");
            return;
        }

        loading = StartRoutine(LoadingRoutine());
    }

    /// <summary>Remote configuration answered and there is nothing more to wait for.</summary>
    public void OpenScene() => openScene = true;

    /// <summary>Runs once before the first frame of the loading scene; the service container is up by then.</summary>
    protected override void OnStart()
    {
        var service = Core.GetService<IFirebaseRemoteConfigService>();
        if (service is null || service.IsRemoteConfigInitialized)
        {
            FirstOpen();
        }
        else
        {
            firstOpenSource = service;
            service.FirebaseRemoteConfigInitializedSuccessful += FirstOpen;
        }

        BeginLoadLevel();
    }

    /// <summary>Runs when the loading scene goes: the service keeps no handler of a destroyed screen.</summary>
    protected override void OnDestroy()
    {
        if (firstOpenSource is not null)
        {
            firstOpenSource.FirebaseRemoteConfigInitializedSuccessful -= FirstOpen;
            firstOpenSource = null;
        }

        Unsubscribe();
    }

    private IEnumerator LoadingRoutine()
    {
        openScene = false;
        remoteConfig = Core.GetService<IFirebaseRemoteConfigService>();
        if (remoteConfig is null)
        {
            EngineLog.Warning("Loading: there is no remote-configuration service; the game starts with the built-in remote values.");
            openScene = true;
        }
        else
        {
            remoteConfig.RemoteConfigLoadingFailed += OpenScene;
            remoteConfig.RemoteConfigLoadingSucceeded += OnLoadingSucceeded;
        }

        _ = RemoteDataManager.Fetch();

        var load = SceneLoad = Scenes.LoadInBackground(GameSceneName);
        load.AllowActivation = false;

        // First half: the held load rises to 0.9 and waits there.
        while (load.Progress < 0.88f && !load.IsDone)
        {
            SetFill(Lerp(0f, 0.5f, load.Progress));
            yield return null;
        }

        if (load.Error is not null)
        {
            Unsubscribe();
            EngineLog.Error($"Loading: the scene '{GameSceneName}' could not be loaded ({load.Error}); the loading screen stays.");
            yield break;
        }

        // Second half: the bar fills over five seconds while remote configuration is awaited.
        var limit = new RealTimeLimit(Node.Runtime, timeLimit);
        var elapsedTime = 0f;
        while (!IsRemoteConfigSettled())
        {
            if (limit.IsReached)
            {
                EngineLog.Warning($"Loading: remote configuration gave no answer within {timeLimit:0.#} s; the game starts with the built-in remote values.");
                break;
            }

            elapsedTime += GameClock.DeltaTime;
            SetFill(Lerp(0.5f, 1f, Math.Clamp(elapsedTime / SecondHalfSeconds, 0f, 1f)));
            yield return null;
            limit.Count();
        }

        var loaded = remoteConfig is { IsRemoteConfigLoaded: true };
        Unsubscribe();
        EngineLog.Info($"Loading: '{GameSceneName}' comes in ({(loaded ? "remote configuration loaded" : "built-in remote values")}).");
        load.AllowActivation = true;
    }

    private bool IsRemoteConfigSettled()
    {
        if (openScene || remoteConfig is { IsRemoteConfigLoaded: true })
        {
            return true;
        }

        // A service that did not start (and will not, the container having finished) never answers.
        if (remoteConfig is { IsInitialized: false } && !Core.IsInitializing)
        {
            EngineLog.Warning("Loading: the remote-configuration service did not start; the game starts with the built-in remote values.");
            openScene = true;
        }

        return openScene;
    }

    // A successful fetch with no values leaves the configuration "not loaded"; it is still an answer.
    private void OnLoadingSucceeded(IReadOnlyDictionary<string, string> values) => OpenScene();

    private void Unsubscribe()
    {
        if (remoteConfig is not null)
        {
            remoteConfig.RemoteConfigLoadingFailed -= OpenScene;
            remoteConfig.RemoteConfigLoadingSucceeded -= OnLoadingSucceeded;
            remoteConfig = null;
        }
    }

    private void SetFill(float amount)
    {
        if (fillBar is not null)
        {
            fillBar.FillAmount = amount;
        }
    }

    private static float Lerp(float from, float to, float t) => from + ((to - from) * t);

    /// <summary>Real seconds counted frame by frame, except while the game is paused.</summary>
    private sealed class RealTimeLimit(EngineRuntime runtime, float seconds)
    {
        private double counted;

        public bool IsReached => counted >= seconds;

        public void Count()
        {
            if (!runtime.Pauses.IsPaused)
            {
                counted += runtime.Clock.UnscaledDeltaTime;
            }
        }
    }
}
