using Gloamery.Engine;
using Tarnwey;

namespace Gloamery.TestKit;

/// <summary>
/// An ad manager for tests: it records every request and holds its continuations until the test
/// picks the outcome, as a player watching (or closing, or never getting) the ad would. Install it
/// before the gameplay scene loads; the scene's own manager then gives way to it.
/// <code>
/// var ads = TestAdManager.Install();
/// world.LoadGameScene();
/// ...tap a rewarded option...
/// Assert.Equal(["rewarded:option_kiss_her"], ads.Requests);
/// ads.FinishRewarded();                         // or SkipRewarded(), FailRewarded()
/// </code>
/// </summary>
public sealed class TestAdManager : AdManager
{
    private readonly List<(string Placement, Action? Finished, Action? Skipped, Action? Failed)> _rewarded = new();
    private readonly List<(string Placement, Action? Closed, Action? Failed)> _interstitials = new();

    /// <summary>
    /// When set, a held request stops the game as the real manager does (it takes
    /// <see cref="AdManager.PauseName"/>), and the pause goes once no request is held any more.
    /// </summary>
    public bool HoldsPause { get; set; }

    /// <summary>Every request in order, as "rewarded:PLACEMENT" or "interstitial:PLACEMENT".</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Rewarded requests still waiting for their outcome.</summary>
    public int PendingRewarded => _rewarded.Count;

    /// <summary>Interstitial requests still waiting for their outcome.</summary>
    public int PendingInterstitials => _interstitials.Count;

    /// <summary>Creates the manager on a persistent object of the running world.</summary>
    public static TestAdManager Install() => new SceneNode("Test Ads").AddComponent<TestAdManager>();

    public override void ShowRewarded(string placementName, Action? finishedAction, Action? skippedAction, Action? failedAction)
    {
        Requests.Add("rewarded:" + placementName);
        _rewarded.Add((placementName, finishedAction, skippedAction, failedAction));
        Hold();
    }

    public override void ShowInterstitial(string placementName, Action? closeAction, Action? failedAction)
    {
        Requests.Add("interstitial:" + placementName);
        _interstitials.Add((placementName, closeAction, failedAction));
        Hold();
    }

    /// <summary>The oldest pending rewarded ad was watched to the reward.</summary>
    public void FinishRewarded() => TakeRewarded().Finished?.Invoke();

    /// <summary>The oldest pending rewarded ad was closed early.</summary>
    public void SkipRewarded() => TakeRewarded().Skipped?.Invoke();

    /// <summary>The oldest pending rewarded ad could not be shown.</summary>
    public void FailRewarded() => TakeRewarded().Failed?.Invoke();

    /// <summary>The oldest pending rewarded ad ends as <paramref name="outcome"/>: "finished", "skipped" or "failed" (for outcome tables).</summary>
    public void AnswerRewarded(string outcome)
    {
        switch (outcome)
        {
            case "finished":
                FinishRewarded();
                break;
            case "skipped":
                SkipRewarded();
                break;
            case "failed":
                FailRewarded();
                break;
            default:
                throw new ArgumentException($"A rewarded ad ends finished, skipped or failed, not '{outcome}'.", nameof(outcome));
        }
    }

    /// <summary>The oldest pending interstitial closed (or the pacing held it back).</summary>
    public void CloseInterstitial() => TakeInterstitial().Closed?.Invoke();

    /// <summary>The oldest pending interstitial could not be shown.</summary>
    public void FailInterstitial() => TakeInterstitial().Failed?.Invoke();

    private void Hold()
    {
        if (HoldsPause)
        {
            GamePause.Take(PauseName, stopAudio: true);
        }
    }

    private void ReleaseWhenIdle()
    {
        if (_rewarded.Count == 0 && _interstitials.Count == 0)
        {
            GamePause.Release(PauseName);
        }
    }

    private (string Placement, Action? Finished, Action? Skipped, Action? Failed) TakeRewarded()
    {
        if (_rewarded.Count == 0)
        {
            throw new InvalidOperationException("No rewarded ad is pending: nothing asked for one since the last outcome.");
        }

        var pending = _rewarded[0];
        _rewarded.RemoveAt(0);
        ReleaseWhenIdle();
        return pending;
    }

    private (string Placement, Action? Closed, Action? Failed) TakeInterstitial()
    {
        if (_interstitials.Count == 0)
        {
            throw new InvalidOperationException("No interstitial is pending: nothing asked for one since the last outcome.");
        }

        var pending = _interstitials[0];
        _interstitials.RemoveAt(0);
        ReleaseWhenIdle();
        return pending;
    }
}
