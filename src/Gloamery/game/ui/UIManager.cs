using System.Collections;
using Gloamery.Engine;

/// <summary>
/// The one entry point of the user interface: every screen of the gameplay scene hangs off it. It
/// picks the start screen or the HUD when the scene loads, switches to the HUD when a level starts,
/// hands a finished level to the end screens after <see cref="gameEndDelayTime"/>, and opens the
/// settings panel, the skin offer and the skin market.
/// </summary>
public class UIManager : Component
{
    public static UIManager? Instance;

    public UIGameStart? UIGameStart;
    public UIGamePlay? UIGamePlay;
    public UIGameEnd? UIGameEnd;
    public UISkinCanvas? SkinCanvas;
    public UICrossPromo? UICrossPromo;
    public UISettings? UISettings;
    public UISkinMarketCanvas? SkinMarketCanvas;
    public CurrencyUI? CurrencyUI;
    public UIGeneralButtons? UIGeneralButtons;

    /// <summary>Seconds of game time between the end of a level and its end screen.</summary>
    public float gameEndDelayTime = 1.5f;

    /// <summary>What runs when the skin offer closes; empty when none is pending.</summary>
    public Action? OnTurnedOffSkinCanvas;

    private GamePlayManager? _subscribed;

    /// <summary>Subscribed to <see cref="GamePlayManager.OnGameStart"/>: the start screen gives way to the HUD.</summary>
    public void GameStarted()
    {
        SetShown(UICrossPromo, false);
        SetShown(UIGameStart, false);
        SetShown(CurrencyUI, false);
        SetShown(UIGamePlay, true);
    }

    /// <summary>Subscribed to <see cref="GamePlayManager.OnLevelEnd"/>: hides the HUD, then opens the end screen after the delay (game time).</summary>
    public void GameEnded(bool isWin) => StartRoutine(EndHandOver(isWin));

    /// <summary>Opens the skin market with game time stopped (the market's back button restarts it).</summary>
    public void ActivateSkinMarket()
    {
        if (SkinMarketCanvas is null)
        {
            EngineLog.Warning("The skin market is not in this scene yet; the market button does nothing.");
            return;
        }

        GamePause.Take(UISkinMarketCanvas.PauseName, stopAudio: false);
        SetShown(SkinMarketCanvas, true);
        SkinMarketCanvas.Initialize();
    }

    /// <summary>Opens the settings panel.</summary>
    public void ActivateSettingsCanvas()
    {
        if (UISettings is null)
        {
            EngineLog.Warning("The settings panel is not in this scene yet; the settings button does nothing.");
            return;
        }

        SetShown(UISettings, true);
        UISettings.Initialize();
    }

    /// <summary>The settings button of the scene.</summary>
    public void OnSettingsButtonHit() => ActivateSettingsCanvas();

    /// <summary>Opens the skin offer; <paramref name="onClosed"/> runs once when it closes (at once when there is no offer screen).</summary>
    public void ActivateSkinCanvas(Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (SkinCanvas is null)
        {
            EngineLog.Warning("The skin offer is not in this scene yet; the level starts without it.");
            onClosed();
            return;
        }

        OnTurnedOffSkinCanvas = onClosed;
        SetShown(SkinCanvas, true);
        SkinCanvas.Initialize();
    }

    /// <summary>Runs the pending continuation of the skin offer, once.</summary>
    public void OnSkinCanvasClosed()
    {
        var pending = OnTurnedOffSkinCanvas;
        OnTurnedOffSkinCanvas = null;
        pending?.Invoke();
    }

    /// <summary>Shows the start screen with its carousel (offered to the scene's controls).</summary>
    public void ActivateMetaScene()
    {
        SetShown(UIGameStart, true);
        UIGameStart?.ActivateMetaUI();
    }

    /// <summary>When woken: claims the place, hides the pop-ups and shows the start screen or, on an automatic start, the HUD.</summary>
    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }

        SetShown(SkinCanvas, false);
        SetShown(UISettings, false);
        SetShown(SkinMarketCanvas, false);
        var auto = GameStateController.isAutoStart;
        SetShown(UIGameStart, !auto);
        SetShown(UICrossPromo, !auto);
        SetShown(CurrencyUI, !auto);
        SetShown(UIGamePlay, auto);
        SetShown(UIGameEnd, false);
    }

    /// <summary>Before the first frame: follows the level's start and end.</summary>
    protected override void OnStart()
    {
        _subscribed = GamePlayManager.Instance;
        if (_subscribed is null)
        {
            EngineLog.Error("UIManager found no GamePlayManager: the screens will not follow the level.");
            return;
        }

        _subscribed.OnGameStart += GameStarted;
        _subscribed.OnLevelEnd += GameEnded;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.OnGameStart -= GameStarted;
            _subscribed.OnLevelEnd -= GameEnded;
        }
    }

    private static void SetShown(Component? screen, bool shown) => screen?.Node.SetActive(shown);

    private IEnumerator EndHandOver(bool isWin)
    {
        SetShown(UIGamePlay, false);
        yield return new WaitSeconds(gameEndDelayTime);
        SetShown(UIGameEnd, true);

        // The coins come back with the end panels: a won prize flies into them.
        SetShown(CurrencyUI, true);
        UIGameEnd?.Initialize(isWin);
    }
}
