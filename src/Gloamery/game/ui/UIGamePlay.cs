using BraskTools.Extentions;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Ui;
using Tarnwey;

/// <summary>
/// The gameplay HUD over a running level: "LEVEL n", the stage dots, the skip and home buttons, the
/// rising "Episode N Unlocked" text, and the dialogue display, which it holds.
/// </summary>
public class UIGamePlay : Component
{
    public UISpeech? UISpeech;
    public UILevelPointController? UILevelPointController;
    public UiText? LevelText;
    public UiButton? skip;
    public UiText? episodeUnlockedText;
    public Vector3 episodeUnlockedTextStartPosition;

    /// <summary>Shows or hides the skip button (the level flow adds its one-second delay before showing).</summary>
    public void SetSkipActive(bool isActive) => skip?.Node.SetActive(isActive);

    /// <summary>
    /// The skip button (bound in the scene): counts the skip and skips at once, or, every
    /// <see cref="RemoteData.SKIP_REQUIRED_INTER_COUNT"/>-th time, after the "skip" interstitial
    /// (which skips too when no ad is shown), as long as this HUD is still on screen when it ends.
    /// </summary>
    public void Skip()
    {
        if (LevelManager.Instance?.currentEpisode is { } episode)
        {
            EventManager.SkipEvent(episode.episodeId, episode.CurrentLevel, episode.CurrentStage);
        }

        DataManager.HintCount += 1;
        if (DataManager.HintCount < RemoteData.SKIP_REQUIRED_INTER_COUNT)
        {
            GameStateController.Instance?.Skip();
            return;
        }

        DataManager.HintCount = 0;
        AdManager.RequestInterstitial("skip", () => this.RunWhileShown(SkipNow), () => this.RunWhileShown(SkipNow));
    }

    /// <summary>The home button (bound in the scene): the level is abandoned and the menu opens.</summary>
    public void Home()
    {
        GameStateController.Instance?.SetFlowState(GameFlowState.none);
        Scenes.Load("GameScene");
    }

    /// <summary>The rising text announcing a newly unlocked episode.</summary>
    public void PushEpisodeUnlockNotification(string text)
    {
        if (episodeUnlockedText is not { } label)
        {
            return;
        }

        label.Transform.Position = episodeUnlockedTextStartPosition;
        label.FadeTo(1f, 0f).WhenDone(() =>
        {
            label.Text = text;
            label.Node.SetActive(true);
            label.FadeTo(0f, 1f).WithDelay(2f).WhenUpdated(() => label.Transform.Position += new Vector3(0f, 100f * GameClock.DeltaTime, 0f));
        });
    }

    /// <summary>Before the first frame: remembers where the unlock text starts, hides it, and shows the level number.</summary>
    protected override void OnStart()
    {
        if (episodeUnlockedText is not null)
        {
            episodeUnlockedTextStartPosition = episodeUnlockedText.Transform.Position;
            episodeUnlockedText.Node.SetActive(false);
        }

        if (LevelText is not null && LevelManager.Instance?.currentEpisode is { } episode)
        {
            LevelText.Text = "LEVEL " + (episode.GetCurrentLevelIndex() + 1);
        }
    }

    private static void SkipNow() => GameStateController.Instance?.Skip();
}
