using Gloamery.Engine;

/// <summary>
/// Opens the gameplay scene and brings up one panel as a player would reach it, then holds the game
/// still (a pause of its own, or the panel's own), so a window check taken any number of frames
/// later shows the same picture (<c>--scene ScreenSettings</c>, <c>ScreenSuccess</c>, <c>ScreenFail</c>).
/// The level panels play episode 1's first level, skipping its story (and its skin offer): a win (its
/// prize collected and held mid-flight) or a loss past its first stage, by the <see cref="choice"/>
/// picked and, with <see cref="loseGame"/>, the game that follows lost (held two seconds into the
/// countdown). It writes saved progress, so point the program at a scratch data folder.
/// </summary>
public class PanelPreview : Component
{
    /// <summary>The pause the preview holds once its picture is there.</summary>
    public const string PauseName = "panel preview";

    public PanelShot shot = PanelShot.Settings;
    public string sceneName = "GameScene";

    /// <summary>Game time from the press (collect) or the countdown's start to the held picture.</summary>
    public float holdAfter = 0.7f;

    /// <summary>Which choice the failure shots pick (1 or 2, as the buttons stand).</summary>
    public int choice = 2;

    /// <summary>Whether the failure shots lose the first mini-game that comes up (its failure branch plays).</summary>
    public bool loseGame;

    private bool _done;
    private UIManager? _screens;
    private float _pressedAt = -1;

    /// <summary>On creation, before the first frame: every frame from then on counts as a sixtieth of a second, so the picture at a given frame is the same however busy the machine.</summary>
    protected override void OnWake() => Node.Runtime.EvenFrameSeconds = EngineRuntime.StandardFrameSeconds;

    /// <summary>Before the first frame: loads the gameplay scene, at its start screen or straight into the level; the preview stays for it.</summary>
    protected override void OnStart()
    {
        DataManager.CurrentEpisodeId = 1;
        GameStateController.currentGameFlowState = shot == PanelShot.Settings ? GameFlowState.none : GameFlowState.playAgain;

        // The level's skin offer counts as seen: it would open over the panel.
        DataManager.SetBool(LevelControllerBase.SkinOfferShownKey, true);
        Node.MarkPersistent();
        Scenes.Load(sceneName);
    }

    /// <summary>Each frame until the picture is held: moves the game on towards it.</summary>
    protected override void OnUpdate()
    {
        if (_done || UIManager.Instance is not { IsDestroyed: false } screens)
        {
            return;
        }

        // One frame after the gameplay scene came in, so every screen has started.
        if (!ReferenceEquals(_screens, screens))
        {
            _screens = screens;
            return;
        }

        switch (shot)
        {
            case PanelShot.Settings:
                // The settings panel holds its own pause: nothing moves behind it.
                screens.ActivateSettingsCanvas();
                _done = true;
                break;
            case PanelShot.SuccessFlyIn:
                TowardsTheFlyIn(screens);
                break;
            default:
                TowardsTheCountdown(screens);
                break;
        }
    }

    private void TowardsTheFlyIn(UIManager screens)
    {
        var success = screens.UIGameEnd?.SuccessUI;
        if (success is not { Node.ActiveInHierarchy: true })
        {
            if (LevelControllerBase.Instance is { IsDestroyed: false } level && GameStateController.Instance is { isStarted: true } && screens.UIGamePlay is { Node.ActiveInHierarchy: true })
            {
                level.LevelComplete();
            }

            return;
        }

        if (_pressedAt < 0)
        {
            if (success.skipButton is { Node.ActiveInHierarchy: true } collect)
            {
                if (screens.CurrencyUI is { } counter)
                {
                    counter.Scatter = new Random(16);
                }

                collect.Click();
                _pressedAt = GameClock.Time;
            }

            return;
        }

        HoldAfter(_pressedAt);
    }

    private void TowardsTheCountdown(UIManager screens)
    {
        var fail = screens.UIGameEnd?.UIFail;
        if (fail is { Node.ActiveInHierarchy: true, isStart: true })
        {
            HoldAfter(fail.startTime);
            return;
        }

        if (screens.UIGamePlay is not { Node.ActiveInHierarchy: true } hud)
        {
            return;
        }

        var option = choice == 1 ? hud.UISpeech?.UIOptionButton1 : hud.UISpeech?.UIOptionButton2;
        if (option is { Node.ActiveInHierarchy: true, Button: { Interactable: true } picked })
        {
            picked.Click();
        }
        else if (loseGame && GameStateController.Instance?.currentSequence is MiniGameSequence { MiniGameBase: { OnFail: not null } game })
        {
            game.Fail();
        }
        else if (hud.skip is { Node.ActiveInHierarchy: true, Interactable: true } skip)
        {
            skip.Click();
        }
    }

    private void HoldAfter(float since)
    {
        if (GameClock.Time >= since + holdAfter)
        {
            GamePause.Take(PauseName, stopAudio: true);
            _done = true;
        }
    }
}
