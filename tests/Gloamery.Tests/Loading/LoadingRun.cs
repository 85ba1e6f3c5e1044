using Gloamery.Engine;
using Gloamery.TestKit;
using Maltrove.Firebase;

namespace Gloamery.Tests.Loading;

/// <summary>
/// The shipped loading scene in a world with the desktop stand-ins answering one frame after each
/// request. Records the bar every frame and when the scene was let in.
/// </summary>
internal sealed class LoadingRun : IDisposable
{
    private readonly List<float> fills = [];

    public LoadingRun(bool startServices = true, string? dataDirectory = null, params (string Key, string Value)[] settings)
    {
        World = new GameTestWorld(
            dataDirectory,
            standInSettings: [new("latency.minFrames", "1"), new("latency.maxFrames", "1"), .. settings.Select(s => new KeyValuePair<string, string>(s.Key, s.Value))],
            startServices: startServices);
        Scenes = new HeldSceneSource(World.Runtime);
        World.LoadScene("Loading");
        Manager = World.Find<LoadingSceneManager>() ?? throw new InvalidOperationException("The loading scene has no LoadingSceneManager.");
    }

    public GameTestWorld World { get; }

    public HeldSceneSource Scenes { get; }

    public LoadingSceneManager Manager { get; }

    public IFirebaseRemoteConfigService? RemoteConfig => Core.GetService<IFirebaseRemoteConfigService>();

    public IReadOnlyList<float> Fills => fills;

    public float Fill => Manager.fillBar!.FillAmount;

    /// <summary>The bar when the scene was let in; null before.</summary>
    public float? FillAtActivation { get; private set; }

    public bool IsActivationAllowed => Manager.SceneLoad?.AllowActivation ?? false;

    /// <summary>The background read of "GameScene" is done; the loading routine sees it in the next frame.</summary>
    public bool IsRead => Manager.SceneLoad is { Progress: >= 0.88f };

    public string ActiveScene => World.Runtime.ActiveScene.Name;

    public IEnumerable<string> Warnings => World.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>One frame; the bar and the hand-over are recorded before the scene may swap.</summary>
    public void Step()
    {
        World.Step();
        if (FillAtActivation is not null)
        {
            return;
        }

        // Read from the manager even when the swap already took its scene away this frame.
        fills.Add(Fill);
        if (IsActivationAllowed)
        {
            FillAtActivation = Fill;
        }
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>
    /// Lets the background read of "GameScene" go, steps until it is read (waiting for the worker),
    /// then one frame more: the loading routine's first frame after the read.
    /// </summary>
    public void ReadGameScene()
    {
        Scenes.Release();
        StepUntil(() => IsRead, realWait: true);
        Step();
    }

    public void StepUntil(Func<bool> condition, int frameLimit = 2000, bool realWait = false)
    {
        for (var i = 0; i < frameLimit; i++)
        {
            if (condition())
            {
                return;
            }

            Step();

            // The read runs on a worker thread; give it time instead of running the frames dry.
            if (realWait && !condition())
            {
                Thread.Sleep(1);
            }
        }

        throw new TimeoutException($"Not reached within {frameLimit} frames (bar {Fill:0.###}, scene '{ActiveScene}').");
    }

    public void Dispose()
    {
        World.Dispose();
        Scenes.Dispose();
    }
}
