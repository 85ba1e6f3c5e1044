using BraskTools.Extentions;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;
using Tarnwey;

/// <summary>
/// The success panel: the level's prize under a needle that swings across the multiplier zones
/// (x2, x3, x5, x3, x2), a claim of the multiplied prize by rewarded ad, a plain collect that
/// appears after two seconds, and play again. Every outcome ends in a reload of the gameplay scene;
/// the first press locks the panel's buttons until that press has its outcome, and only a claim
/// whose ad was skipped or failed gives the panel back (the needle swings on). A prize of 0 (a gallery
/// game) shows neither the dial nor the claim.
/// <para>The scene binds the buttons: <see cref="nextLevelButton"/> claims (rewarded "money_claim"),
/// <see cref="skipButton"/> collects the plain prize, <see cref="playAgainButton"/> plays the level again.</para>
/// </summary>
public class UISuccess : Component
{
    /// <summary>Seconds of game time before the plain collect appears.</summary>
    public const float SkipDelay = 2f;

    [RequiredLink] public UIEpisodeCompleted EpisodeComletedUI = null!;
    [RequiredLink] public UILevelCompleted LevelCompletedUI = null!;
    [RequiredLink] public UiButton skipButton = null!;
    [RequiredLink] public UiButton nextLevelButton = null!;
    [RequiredLink] public UiButton playAgainButton = null!;

    /// <summary>Episode and level of the level just won (for play again).</summary>
    public int currentEpisodeId;
    public int currentLevelId;

    public bool isEpisodeCompleted;

    /// <summary>The needle runs.</summary>
    public bool isInitialized;

    /// <summary>Needle position, 0..1.</summary>
    public float currentValue;

    /// <summary>Game time since the panel opened, in seconds.</summary>
    public float elapsedTime;

    [RequiredLink] public NodeTransform indicator = null!;

    /// <summary>The needle's dial with the multiplier zones; hidden with the claim when there is no prize to multiply.</summary>
    [RequiredLink] public SceneNode dial = null!;

    /// <summary>Needle rotations (Euler angles) at position 1 and at position 0.</summary>
    public Vector3 maxRotation = new(0, 0, -80);
    public Vector3 minRotation = new(0, 0, 80);

    [RequiredLink] public UiText moneyText = null!;

    /// <summary>The coin next to the amount; the coin fly-in starts at its place.</summary>
    [RequiredLink] public NodeTransform moneyIcon = null!;

    /// <summary>The share of its alpha a locked button keeps.</summary>
    public const float LockedAlpha = 0.45f;

    // The alphas of the locked buttons' graphics, given back when they unlock.
    private readonly Dictionary<UiGraphic, float> _undimmed = new();

    // Set by the first press, cleared only by a claim given back: no second press goes through.
    private bool _pressed;

    /// <summary>The multiplier of a needle position: 5 in the middle, 3 beside it, 2 at both ends.</summary>
    public static int MultiplierAt(float value) => value switch
    {
        > 0.35f and < 0.65f => 5,
        (> 0.1f and <= 0.35f) or (>= 0.65f and <= 0.9f) => 3,
        _ => 2,
    };

    /// <summary>Opens the panel: the banner, the amount and the needle from its start; the plain collect comes two seconds later.</summary>
    public void Initialize(bool isEpisodeCompleted)
    {
        this.isEpisodeCompleted = isEpisodeCompleted;
        moneyIcon.Node.SetActive(true);
        moneyText.Node.SetActive(true);
        EpisodeComletedUI.Node.SetActive(isEpisodeCompleted);
        LevelCompletedUI.Node.SetActive(!isEpisodeCompleted);
        isInitialized = true;
        elapsedTime = 0;
        currentValue = 0;
        skipButton.Node.SetActive(false);

        // A level worth nothing (a gallery game) offers no ad to multiply it.
        var multiplies = Prize > 0;
        dial.SetActive(multiplies);
        nextLevelButton.Node.SetActive(multiplies);
        _pressed = false;
        SetButtons(true);
        ShowNeedle();
        if (isEpisodeCompleted)
        {
            EpisodeComletedUI.Initialize();
        }
    }

    /// <summary>The prize times the multiplier under the needle.</summary>
    public int CalculateRewarded() => Prize * MultiplierAt(currentValue);

    /// <summary>Claim by rewarded ad: the needle stops, and the multiplier it shows is the one paid when the ad is watched.</summary>
    public void ClaimButton()
    {
        if (!Press())
        {
            return;
        }

        isInitialized = false;
        AdManager.RequestRewarded(
            "money_claim",
            () => this.RunWhileShown(ClaimFinished),
            () => this.RunWhileShown(GiveBack),
            () => this.RunWhileShown(() =>
            {
                UIInGameNotification.Show("Ad Failed");
                GiveBack();
            }));
    }

    /// <summary>Collect: the plain prize flies into the coins, then the "levelcomplete" interstitial and the next level.</summary>
    public void OnNextButtonTap()
    {
        if (!Press())
        {
            return;
        }

        isInitialized = false;
        var prize = Prize;
        SetAmount(prize);
        indicator.Node.SetActive(false);
        nextLevelButton.Node.SetActive(false);
        skipButton.Node.SetActive(false);
        DataManager.Currency = DataManager.Currency.PlusHeld(prize);
        FlyIn(prize, () =>
        {
            moneyText.Node.SetActive(false);
            StartRoutine(AfterHalfASecond(() =>
            {
                SetNextFlowState();
                AdManager.RequestInterstitial("levelcomplete", () => LoadMainMenu(true), () => LoadMainMenu(true));
            }));
        });
    }

    /// <summary>Play again: the won level once more from its first stage, without a prize, after the "levelcomplete" interstitial.</summary>
    public void OnPlayAgainTap()
    {
        if (!Press())
        {
            return;
        }

        GameStateController.Instance?.SetFlowState(GameFlowState.playAgain);

        // Back to the won level even when its completion moved the selection to the next episode;
        // the level is written before its stage, whose saved key is built from the level. A level
        // of a record outside the episode list (a gallery game) goes back on that record, and the
        // selected episode stays as it was.
        if (WonEpisode() is { } episode)
        {
            if (LevelManager.Instance?.EpisodeDataStore?.EpisodeDataList.Contains(episode) == true)
            {
                DataManager.CurrentEpisodeId = currentEpisodeId;
            }

            episode.CurrentLevel = currentLevelId;
            episode.CurrentStage = 0;
        }
        else
        {
            EngineLog.Error($"Play again found no episode {currentEpisodeId}: the menu opens instead.");
            GameStateController.Instance?.SetFlowState(GameFlowState.none);
        }

        AdManager.RequestInterstitial("levelcomplete", () => LoadMainMenu(false), () => LoadMainMenu(false));
    }

    /// <summary>When woken: both banners hidden.</summary>
    protected override void OnWake()
    {
        EpisodeComletedUI.Node.SetActive(false);
        LevelCompletedUI.Node.SetActive(false);
    }

    /// <summary>Every frame while the needle runs (game time): the needle swings and the amount follows it.</summary>
    protected override void OnUpdate()
    {
        if (!isInitialized)
        {
            return;
        }

        if (elapsedTime > SkipDelay && !skipButton.Node.ActiveSelf)
        {
            skipButton.Node.SetActive(true);

            // The last of the panel to come; a player (or a script) can now just collect.
            EngineLog.Info("Success panel: the plain collect is shown.");
        }

        elapsedTime += GameClock.DeltaTime;
        currentValue = PingPong(elapsedTime);
        ShowNeedle();
        SetAmount(CalculateRewarded());
    }

    private static int Prize => LevelControllerBase.Instance?.prizeValue ?? 0;

    private static float PingPong(float t)
    {
        var phase = t % 2f;
        return phase <= 1f ? phase : 2f - phase;
    }

    /// <summary>The record of the won level: the one played when it is still current, else the listed episode of its id.</summary>
    private EpisodeData? WonEpisode()
    {
        if (LevelManager.Instance is not { } levels)
        {
            return null;
        }

        if (levels.currentEpisode is { } played && played.episodeId == currentEpisodeId)
        {
            return played;
        }

        return levels.EpisodeDataStore?.GetEpisodeById(currentEpisodeId) is { } listed && listed.episodeId == currentEpisodeId ? listed : null;
    }

    private static void LoadMainMenu(bool isWin) => GamePlayManager.Instance?.LoadMainMenu(isWin);

    private void ClaimFinished()
    {
        nextLevelButton.Node.SetActive(false);
        skipButton.Node.SetActive(false);
        var amount = CalculateRewarded();
        DataManager.Currency = DataManager.Currency.PlusHeld(amount);
        FlyIn(amount, () =>
        {
            moneyText.Node.SetActive(false);
            SetNextFlowState();
            StartRoutine(AfterHalfASecond(() => LoadMainMenu(true)));
        });
    }

    /// <summary>A claim whose ad did not finish: the needle swings again and the buttons come back.</summary>
    private void GiveBack()
    {
        isInitialized = true;
        _pressed = false;
        SetButtons(true);
    }

    private bool Press()
    {
        if (_pressed)
        {
            return false;
        }

        _pressed = true;
        SetButtons(false);
        return true;
    }

    private void SetButtons(bool interactable)
    {
        foreach (var button in new[] { nextLevelButton, skipButton, playAgainButton })
        {
            button.Interactable = interactable;
            Dim(button, !interactable);
        }
    }

    // A locked button reads as locked: its pictures and words fade to a share of their own alpha.
    private void Dim(UiButton button, bool dimmed)
    {
        foreach (var graphic in button.Node.GetComponentsInChildren<UiGraphic>(includeInactive: true))
        {
            if (dimmed && !_undimmed.ContainsKey(graphic))
            {
                _undimmed[graphic] = graphic.Alpha;
                graphic.Alpha *= LockedAlpha;
            }
            else if (!dimmed && _undimmed.Remove(graphic, out var alpha))
            {
                graphic.Alpha = alpha;
            }
        }
    }

    private void SetNextFlowState() =>
        GameStateController.Instance?.SetFlowState(isEpisodeCompleted ? GameFlowState.nextEpisode : GameFlowState.nextLevel);

    private void SetAmount(int amount)
    {
        moneyText.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowNeedle()
    {
        indicator.LocalEulerAngles = Vector3.Lerp(minRotation, maxRotation, currentValue);
    }

    /// <summary>The coins fly from the panel's coin into the counter; without a counter the next step comes at once.</summary>
    private void FlyIn(int amount, Action onComplete)
    {
        var origin = moneyIcon.Position;
        moneyIcon.Node.SetActive(false);
        if (UIManager.Instance?.CurrencyUI is { IsDestroyed: false } counter)
        {
            counter.CurrencyAnimation(origin, amount, () => this.RunWhileShown(onComplete));
            return;
        }

        onComplete();
    }

    private IEnumerator AfterHalfASecond(Action action)
    {
        yield return new WaitSeconds(0.5f);
        action();
    }
}
