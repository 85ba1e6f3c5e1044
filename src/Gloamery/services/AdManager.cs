using Gloamery.Engine;

namespace Tarnwey;

/// <summary>
/// The game's one door to advertisements: rewarded videos, interstitials and the banner, asked for
/// by placement name with continuations. A request always ends in exactly one of its continuations:
/// when the ad's outcome arrives, or at once when no ad can or may be shown.
/// <para>
/// No ad network is connected yet, so every request answers "no ad ready": a rewarded request runs
/// its failed continuation (the screens then show "Ad Failed"), an interstitial request runs its
/// failed continuation (which the screens treat like a close), and the banner stays hidden. Tests
/// replace the manager with a subclass that holds the continuations and lets the test choose the
/// outcome; the members are virtual for that.
/// </para>
/// </summary>
public class AdManager : Component
{
    public static AdManager? Instance;

    /// <summary>
    /// Asks for a rewarded video for <paramref name="placementName"/>. Exactly one continuation runs:
    /// <paramref name="finishedAction"/> when it was watched to the reward, <paramref name="skippedAction"/>
    /// when it was closed early, <paramref name="failedAction"/> when none could be shown (at once when
    /// none is ready). Any continuation may be null.
    /// </summary>
    public virtual void ShowRewarded(string placementName, Action? finishedAction, Action? skippedAction, Action? failedAction)
    {
        ArgumentNullException.ThrowIfNull(placementName);
        EngineLog.Info($"No rewarded ad is ready for '{placementName}': ads are not available in this build.");
        failedAction?.Invoke();
    }

    /// <summary>
    /// Asks for an interstitial for <paramref name="placementName"/>. <paramref name="closeAction"/> runs
    /// when it closed or when the pacing rules hold it back; <paramref name="failedAction"/> when none
    /// is ready, the request is not yet allowed, or the ad failed.
    /// </summary>
    public virtual void ShowInterstitial(string placementName, Action? closeAction, Action? failedAction)
    {
        ArgumentNullException.ThrowIfNull(placementName);
        EngineLog.Info($"No interstitial is ready for '{placementName}': ads are not available in this build.");
        failedAction?.Invoke();
    }

    /// <summary>Shows the banner when remote configuration allows it (no banner in this build).</summary>
    public virtual void ShowBanner()
    {
    }

    /// <summary>Hides the banner.</summary>
    public virtual void HideBanner()
    {
    }

    /// <summary>
    /// Asks for a rewarded ad through the live manager; with none in the scene the request fails at
    /// once, so a screen never waits for an outcome that cannot come.
    /// </summary>
    public static void RequestRewarded(string placementName, Action? finished, Action? skipped, Action? failed)
    {
        if (Instance is { IsDestroyed: false } ads)
        {
            ads.ShowRewarded(placementName, finished, skipped, failed);
            return;
        }

        EngineLog.Warning($"No ad manager: the rewarded ad for '{placementName}' fails at once.");
        failed?.Invoke();
    }

    /// <summary>Asks for an interstitial through the live manager; with none in the scene it fails at once.</summary>
    public static void RequestInterstitial(string placementName, Action? closed, Action? failed)
    {
        if (Instance is { IsDestroyed: false } ads)
        {
            ads.ShowInterstitial(placementName, closed, failed);
            return;
        }

        EngineLog.Warning($"No ad manager: the interstitial for '{placementName}' fails at once.");
        failed?.Invoke();
    }

    /// <summary>When woken: the first instance stays for the whole run; a later one removes itself.</summary>
    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Component))
        {
            return;
        }

        Node.MarkPersistent();
    }
}
