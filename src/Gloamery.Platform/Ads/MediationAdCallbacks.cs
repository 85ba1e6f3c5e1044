using Gloamery.Engine;

namespace Gloamery.Platform.Ads;

/// <summary>
/// The callbacks of one ad format of the mediation SDK. Each fires on the main thread, on a later
/// frame than the call that caused it. Not every format raises every callback: interstitials never
/// receive a reward, banners are never displayed or hidden as fullscreen ads.
/// </summary>
public sealed class MediationAdCallbacks
{
    /// <summary>An ad of the unit finished loading and is ready to show.</summary>
    public event Action<string, MediationAdInfo>? Loaded;

    /// <summary>Loading failed (no fill, no network).</summary>
    public event Action<string, MediationError>? LoadFailed;

    /// <summary>The ad is on screen (its first frame was drawn).</summary>
    public event Action<string, MediationAdInfo>? Displayed;

    /// <summary>The ad could not be shown after all.</summary>
    public event Action<string, MediationError, MediationAdInfo>? DisplayFailed;

    /// <summary>The player pressed the ad's call to action.</summary>
    public event Action<string, MediationAdInfo>? Clicked;

    /// <summary>The ad left the screen.</summary>
    public event Action<string, MediationAdInfo>? Hidden;

    /// <summary>A rewarded ad granted its reward (before or after it is hidden, as the network decides).</summary>
    public event Action<string, MediationReward, MediationAdInfo>? ReceivedReward;

    /// <summary>The network paid for an impression of the ad.</summary>
    public event Action<string, MediationAdInfo>? RevenuePaid;

    /// <summary>Raises <see cref="Loaded"/>; for the SDK implementation.</summary>
    public void RaiseLoaded(string adUnitId, MediationAdInfo info) => Raise(Loaded, adUnitId, info, nameof(Loaded));

    public void RaiseLoadFailed(string adUnitId, MediationError error) => Guard(() => LoadFailed?.Invoke(adUnitId, error), nameof(LoadFailed));

    public void RaiseDisplayed(string adUnitId, MediationAdInfo info) => Raise(Displayed, adUnitId, info, nameof(Displayed));

    public void RaiseDisplayFailed(string adUnitId, MediationError error, MediationAdInfo info) =>
        Guard(() => DisplayFailed?.Invoke(adUnitId, error, info), nameof(DisplayFailed));

    public void RaiseClicked(string adUnitId, MediationAdInfo info) => Raise(Clicked, adUnitId, info, nameof(Clicked));

    public void RaiseHidden(string adUnitId, MediationAdInfo info) => Raise(Hidden, adUnitId, info, nameof(Hidden));

    public void RaiseReceivedReward(string adUnitId, MediationReward reward, MediationAdInfo info) =>
        Guard(() => ReceivedReward?.Invoke(adUnitId, reward, info), nameof(ReceivedReward));

    public void RaiseRevenuePaid(string adUnitId, MediationAdInfo info) => Raise(RevenuePaid, adUnitId, info, nameof(RevenuePaid));

    private static void Raise(Action<string, MediationAdInfo>? handlers, string adUnitId, MediationAdInfo info, string what) =>
        Guard(() => handlers?.Invoke(adUnitId, info), what);

    // A throwing subscriber must not take the SDK's delivery down with it, as on a device, where the
    // SDK's own dispatcher logs and goes on.
    private static void Guard(Action raise, string what)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"A mediation callback ({what}) failed");
        }
    }
}
