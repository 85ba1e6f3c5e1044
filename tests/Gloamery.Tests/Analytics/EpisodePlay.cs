using Gloamery.Engine;
using Gloamery.Platform.Desktop;
using Gloamery.TestKit;

namespace Gloamery.Tests.Analytics;

/// <summary>
/// The test episode played headless the way a player plays it: the privacy pop-up accepted with a tap,
/// the loading screen, the start screen's play button, taps on the choice buttons and on the HUD's
/// skip button, and the level end panels' buttons.
/// </summary>
internal sealed class EpisodePlay(GameTestWorld world)
{
    private readonly List<bool> levelEnds = [];

    public GameTestWorld World { get; } = world;

    private static UISpeech Speech => UIManager.Instance!.UIGamePlay!.UISpeech!;

    /// <summary>The first start: the loading screen, the pop-up's Accept, then the start screen.</summary>
    public void FirstStart()
    {
        World.LoadScene("Loading");
        var panel = World.StandIns.Libraries!.PrivacyPopup.Panel;
        World.StepUntil(() => panel.IsShown, 10);
        World.Tap(panel.View!.AcknowledgeButton);
        WaitForMenu();
    }

    /// <summary>A later start: the loading screen, then the start screen.</summary>
    public void Start()
    {
        World.LoadScene("Loading");
        WaitForMenu();
    }

    /// <summary>
    /// Steps until the loading screen's background read of the gameplay scene is done (the bar's second
    /// half begins), giving the reading thread real time between frames. Nothing when the loading
    /// screen has gone already.
    /// </summary>
    public void WaitForTheGameSceneRead()
    {
        if (World.Find<LoadingSceneManager>() is not { } loading)
        {
            return;
        }

        for (var i = 0; i < 2000 && loading.SceneLoad is not { Progress: >= 0.88f }; i++)
        {
            World.Step();
            Thread.Sleep(1);
        }

        World.Step();
    }

    /// <summary>Taps play on the start screen; the selected level starts.</summary>
    public void Play()
    {
        World.Step();
        World.Tap(UIManager.Instance!.UIGameStart!.startButton!);
        World.Step();
    }

    /// <summary>Waits for the choice and taps option 1 or 2.</summary>
    public void Choose(int option)
    {
        World.StepUntil(() => Speech.Options!.ActiveInHierarchy, 20);
        World.Tap((option == 1 ? Speech.UIOptionButton1 : Speech.UIOptionButton2)!.Button!);
    }

    /// <summary>Waits for the skip button and taps it.</summary>
    public void TapSkip()
    {
        var skip = UIManager.Instance!.UIGamePlay!.skip!;
        World.StepUntil(() => skip.Node.ActiveInHierarchy, 20);
        World.Tap(skip);
    }

    /// <summary>Makes the running level's placeholder mini-game fail when it ends (it has no controls to lose with).</summary>
    public static void LoseTheMiniGame(string gameObject) =>
        SceneNode.Find(gameObject)!.GetComponent<FakeMiniGame>()!.isCompleted = false;

    /// <summary>Steps until the level ends; whether it was won.</summary>
    public bool WaitForLevelEnd()
    {
        World.StepUntil(() => levelEnds.Count > 0, 30);
        var won = levelEnds[^1];
        levelEnds.Clear();
        return won;
    }

    /// <summary>Waits for the success panel's plain collect, taps it and waits for the next level's load.</summary>
    public void NextLevel()
    {
        var collect = UIManager.Instance!.UIGameEnd!.SuccessUI!.skipButton!;
        World.StepUntil(() => collect.Node.ActiveInHierarchy, 10);
        var ended = GamePlayManager.Instance;
        World.Tap(collect);
        World.StepUntil(() => GamePlayManager.Instance is { IsDestroyed: false } now && !ReferenceEquals(now, ended), 10);
        Listen();
        World.Step();
    }

    /// <summary>Waits for the hint offer at the choice, taps it and watches its rewarded ad to the end.</summary>
    public void UseTheHint()
    {
        var hint = Speech.HintUI!;
        World.StepUntil(() => hint.Node.ActiveInHierarchy && Velmora.Brightloop.BLSDK.IsRewardedReady("hint", false), 30);
        World.Tap(hint.HintButton!);
        var screen = World.StandIns.Vendors!.Ads.Screen;
        World.StepUntil(() => screen.IsShowingFullscreen, 5);
        World.StepUntil(() => screen.Fullscreen!.IsCompleted, 30);
        World.Tap(screen.Fullscreen!.View.CloseButton);
        World.StepUntil(() => !Speech.Options!.ActiveInHierarchy, 5);
    }

    /// <summary>Waits for the failure panel's rewind offer and taps it.</summary>
    public void TapRewind()
    {
        var rewind = UIManager.Instance!.UIGameEnd!.UIFail!.rewindButton!;
        World.StepUntil(() => rewind.Node.ActiveInHierarchy, 10);
        World.Tap(rewind);
    }

    private void WaitForMenu()
    {
        WaitForTheGameSceneRead();
        World.StepUntil(() => World.Runtime.ActiveScene.Name == "GameScene" && GamePlayManager.Instance is not null, 30);
        Listen();
    }

    private void Listen() => GamePlayManager.Instance!.OnLevelEnd += won => levelEnds.Add(won);

    /// <summary>The game's events in the analytics journal, as "name{key=value, ...}" lines in order.</summary>
    public List<string> JournalEvents() =>
        World.Journal("analytics.jsonl")
            .Where(r => r.GetProperty("kind").GetString() == "event" && GameEventNames.Contains(r.GetProperty("name").GetString()!))
            .Select(r => r.GetProperty("name").GetString() + "{" + string.Join(", ", r.GetProperty("parameters").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString())) + "}")
            .ToList();

    /// <summary>The game's own event names (the ad SDK writes its own events to the same journal).</summary>
    public static readonly HashSet<string> GameEventNames =
    [
        "first_open_v2", "episode_start", "episode_complete", "level_start", "level_complete", "level_fail",
        "stage_start", "stage_complete", "stage_fail", "skip_button_click", "hint_button_click", "retry_button_click",
        "option_select", "skin_purchase",
    ];

    /// <summary>Whether the privacy pop-up is up.</summary>
    public bool PopupShown => World.StandIns.Libraries!.PrivacyPopup.Panel.IsShown;

    public static string PopupPause => PrivacyPopupPanel.PauseName;
}
