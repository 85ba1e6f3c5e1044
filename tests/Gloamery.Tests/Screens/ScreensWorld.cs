using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.TestKit;
using Maltrove;
using Maltrove.Firebase;
using Tarnwey;

namespace Gloamery.Tests.Screens;

/// <summary>
/// The shipped gameplay scene in a whole game world, with a test ad manager whose outcomes the test
/// picks, remote values written where the desktop remote configuration reads them, and the screens'
/// parts at hand. Everything is driven through taps and drags on what is drawn.
/// </summary>
internal sealed class ScreensWorld : IDisposable
{
    public ScreensWorld(params (string Key, string Value)[] remote)
        : this(privacyAccepted: true, remote)
    {
    }

    /// <param name="privacyAccepted">False: the privacy pop-up waits for its answer on this start.</param>
    /// <param name="remote">Remote configuration values.</param>
    public ScreensWorld(bool privacyAccepted, params (string Key, string Value)[] remote)
    {
        World = new GameTestWorld(privacyAccepted: privacyAccepted);
        if (remote.Length > 0)
        {
            SetRemote(remote);
        }

        Ads = TestAdManager.Install();
    }

    public GameTestWorld World { get; }

    public HeadlessHost Host => World.Host;

    public TestAdManager Ads { get; }

    public UIManager Screens => UIManager.Instance!;

    public UIGameStart Start => Screens.UIGameStart!;

    public UIMeta Meta => Start.UIMeta!;

    public ScrollSnapRect Carousel => Meta.Node.GetComponentInChildren<ScrollSnapRect>()!;

    public UIGamePlay Hud => Screens.UIGamePlay!;

    public UISpeech Speech => Hud.UISpeech!;

    public bool ChoiceShown => Speech.Options!.ActiveInHierarchy;

    public IReadOnlyList<UILevelPointState> Dots => Hud.UILevelPointController!.levelPoints.Select(d => d.State).ToList();

    public string CurrentEpisodeName => LevelManager.Instance!.currentEpisode!.AssetName;

    /// <summary>Loads the gameplay scene and steps one frame, so every screen has started.</summary>
    public ScreensWorld Load()
    {
        World.LoadGameScene();
        Host.Step();
        return this;
    }

    public void Tap(Component element) => Host.TapOn(element);

    /// <summary>Taps the start screen's play button and steps a frame, so the level is running.</summary>
    public void TapPlay()
    {
        Tap(Start.startButton!);
        Host.Step();
    }

    public void TapOption(int which) => Tap((which == 1 ? Speech.UIOptionButton1 : Speech.UIOptionButton2)!.Button!);

    /// <summary>
    /// Drags the carousel's content <paramref name="units"/> of its own units towards lower x (negative:
    /// towards higher x) over <paramref name="frames"/> frames, holds the finger still for
    /// <paramref name="holdFrames"/> frames, and lifts it.
    /// </summary>
    public void DragCarousel(float units, int frames, int holdFrames = 0)
    {
        var view = Carousel.Node.GetComponent<UiRect>()!;
        var from = view.ScreenBox.Center;
        var scale = Carousel.Transform.LossyScale.X;
        Host.Press(from.X, from.Y);
        Host.Drag(from - new Vector2(units * scale, 0f), frames);
        Host.Step(holdFrames);
        Host.Release();
    }

    /// <summary>Steps until the carousel's content rests on a page.</summary>
    public void SettleCarousel() => Host.StepSeconds(1.5);

    /// <summary>The page whose position the carousel's content rests on.</summary>
    public int RestingPage => Carousel.GetNearestPage();

    /// <summary>
    /// Writes the values into the user's remote configuration (whose keys win over the shipped
    /// defaults) and fetches, as the loading screen would, until it has loaded.
    /// </summary>
    public void SetRemote(params (string Key, string Value)[] values)
    {
        var body = "{" + string.Join(",", values.Select(v => $"\"{v.Key}\": \"{v.Value}\"")) + "}";
        File.WriteAllText(Path.Combine(AppEnvironment.ConfigPath, "remote-config.json"), body);
        Host.StepUntil(() => Core.IsInitialized, 10);
        var service = Core.GetService<IFirebaseRemoteConfigService>() ?? throw new InvalidOperationException("No remote-configuration service in this world.");
        _ = RemoteDataManager.Fetch();
        Host.StepUntil(() => service.IsRemoteConfigLoaded && values.All(v => RemoteDataManager.GetRemoteParameter(v.Key) == v.Value), 10);
    }

    public void Dispose() => World.Dispose();
}
