using BraskTools.Extentions;
using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;
using Tarnwey;

/// <summary>
/// The failure panel. A failure at the level's first stage offers a free retry of that stage. A
/// later failure offers, during a countdown of <see cref="countdown"/> seconds of game time, a
/// rewind by rewarded ad ("rewind") to the failed stage; "No thanks" appears one second in, and
/// once the countdown has run out only the retry button is left, which declines as "No thanks"
/// does. Declining shows the "retry" interstitial and returns to the menu. The countdown runs on
/// game time, so it stands still while an ad holds the game. Every press locks the three buttons;
/// only a failed rewind ad gives Rewind and No thanks back, and the countdown goes on.
/// <para>The scene binds the buttons to <see cref="OnRewindButtonTap"/>, <see cref="OnNoThanksButtonTap"/>
/// and <see cref="OnRetryButtonTap"/>.</para>
/// </summary>
public class UIFail : Component
{
    /// <summary>Length of the rewind offer in seconds.</summary>
    public float countdown = 5f;

    [RequiredLink] public SceneNode timerObject = null!;
    [RequiredLink] public SceneNode infoText = null!;
    [RequiredLink] public UiButton noThanksButton = null!;
    [RequiredLink] public UiButton rewindButton = null!;
    [RequiredLink] public UiButton retryButton = null!;

    /// <summary>Fills from 0 to 1 as the countdown runs.</summary>
    [RequiredLink] public UiImage timerImage = null!;

    /// <summary>The seconds left.</summary>
    [RequiredLink] public UiText timerText = null!;

    /// <summary>Id of the failed stage.</summary>
    public int currentStage;

    /// <summary>The countdown runs.</summary>
    public bool isStart;

    /// <summary>Game time when the countdown started.</summary>
    public float startTime;

    /// <summary>The failed stage is the level's first stage.</summary>
    public bool isFirstLevel;

    // Set by a press until its outcome; only a failed rewind ad clears it again.
    private bool _pressed;

    /// <summary>Opens the panel for the stage saved as the episode's current one: a countdown, or at the first stage the retry alone.</summary>
    public void InitializeFailUI()
    {
        _pressed = false;
        currentStage = LevelManager.Instance?.currentEpisode?.CurrentStage ?? 0;
        isFirstLevel = LevelControllerBase.Instance?.firstLevel is { } first && currentStage == first.stageId;
        if (!isFirstLevel)
        {
            StartTimer();
            return;
        }

        infoText.SetActive(false);
        EndTimer();
    }

    /// <summary>The rewind offer: the explanation, the dial and the rewind button; "No thanks" follows a second later.</summary>
    public void StartTimer()
    {
        SetSeconds(countdown);
        infoText.SetActive(true);
        isStart = true;
        startTime = GameClock.Time;
        Show(retryButton, false);
        Show(noThanksButton, false);
        Show(rewindButton, true);
        timerObject.SetActive(true);
        timerImage.FillAmount = 0f;

        SetInteractable(retryButton, false);
        SetInteractable(noThanksButton, true);
        SetInteractable(rewindButton, true);
    }

    /// <summary>The offer is over: only the retry button is left.</summary>
    public void EndTimer()
    {
        SetInteractable(retryButton, true);
        Show(retryButton, true);
        SetInteractable(noThanksButton, false);
        SetInteractable(rewindButton, false);
        Show(noThanksButton, false);
        Show(rewindButton, false);
        infoText.SetActive(false);
        timerObject.SetActive(false);
        isStart = false;
    }

    /// <summary>Rewind by rewarded ad: finished rewinds, skipped declines, failed gives the offer back with the countdown going on.</summary>
    public void OnRewindButtonTap()
    {
        if (!Press())
        {
            return;
        }

        if (LevelManager.Instance?.currentEpisode is { } episode)
        {
            EventManager.RetryEvent(episode.episodeId, episode.CurrentLevel, currentStage);
        }

        AdManager.RequestRewarded(
            "rewind",
            () => this.RunWhileShown(Rewind),
            () => this.RunWhileShown(Decline),
            () => this.RunWhileShown(() =>
            {
                UIInGameNotification.Show("Ad Failed");
                _pressed = false;
                SetInteractable(noThanksButton, true);
                SetInteractable(rewindButton, true);

                // From the same start: the game time the ad held still is not counted.
                isStart = true;
            }));
    }

    /// <summary>Back into the level at the failed stage, whose story steps run at once.</summary>
    public void Rewind()
    {
        GameStateController.Instance?.SetFlowState(GameFlowState.retry);
        if (LevelControllerBase.Instance is { } level)
        {
            level.IsPlayedBefore = true;
        }

        if (LevelManager.Instance?.currentEpisode is { } episode)
        {
            episode.CurrentStage = currentStage;
        }

        GamePlayManager.Instance?.LoadMainMenu(false);
    }

    /// <summary>Retry: free at the first stage; after a countdown it declines.</summary>
    public void OnRetryButtonTap()
    {
        if (!Press())
        {
            return;
        }

        if (isFirstLevel)
        {
            Rewind();
        }
        else
        {
            Decline();
        }
    }

    /// <summary>No thanks: remembers the failed stage, shows the "retry" interstitial and returns to the menu.</summary>
    public void OnNoThanksButtonTap()
    {
        if (Press())
        {
            Decline();
        }
    }

    /// <summary>Every frame while the countdown runs (game time): the dial fills and the seconds count down.</summary>
    protected override void OnUpdate()
    {
        if (!isStart)
        {
            return;
        }

        var left = startTime + countdown - GameClock.Time;
        if (left < 0)
        {
            EndTimer();
            return;
        }

        timerImage.FillAmount = countdown > 0 ? Math.Clamp(1f - (left / countdown), 0f, 1f) : 1f;

        SetSeconds(left + 1);
        if (left < countdown - 1)
        {
            Show(noThanksButton, true);
        }
    }

    private static void Show(UiButton button, bool shown) => button.Node.SetActive(shown);

    private static void SetInteractable(UiButton button, bool interactable) => button.Interactable = interactable;

    private static void LoadMenu() => GamePlayManager.Instance?.LoadMainMenu(false);

    private void Decline()
    {
        isStart = false;
        GamePlayManager.IsFailed = true;
        GamePlayManager.FailedStageId = currentStage;
        GameStateController.Instance?.SetFlowState(GameFlowState.none);
        AdManager.RequestInterstitial("retry", LoadMenu, LoadMenu);
    }

    private bool Press()
    {
        if (_pressed)
        {
            return false;
        }

        _pressed = true;
        isStart = false;
        SetInteractable(noThanksButton, false);
        SetInteractable(rewindButton, false);
        SetInteractable(retryButton, false);
        return true;
    }

    /// <summary>The seconds component of <paramref name="seconds"/>, as the dial shows it.</summary>
    private void SetSeconds(float seconds)
    {
        timerText.Text = TimeSpan.FromSeconds(Math.Max(0, seconds)).Seconds.ToString("0", CultureInfo.InvariantCulture);
    }
}
