using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Ads;
using Gloamery.Platform.Desktop.Ads;

namespace Gloamery.Platform.Desktop.Tests;

/// <summary>
/// The stand-ins with the vendor SDKs installed, the UI event system running and every mediation
/// callback recorded as "format.callback[:placement]" with the real time it arrived.
/// </summary>
internal sealed class AdNetworkScratch : IDisposable
{
    public const string Rewarded = "rewarded-unit";
    public const string Interstitial = "interstitial-unit";

    private readonly StandInScratch scratch;

    public AdNetworkScratch(params (string Key, string Value)[] settings)
    {
        // Defaults come first, so a setting passed by the test replaces the one with the same key;
        // of two equal keys the later wins.
        var all = new Dictionary<string, string> { ["ads.initLatencyMs"] = "0", ["ads.loadLatencyMs"] = "100" };
        foreach (var (key, value) in settings)
        {
            all[key] = value;
        }

        scratch = new StandInScratch(all);
        // Called for its effect only: the module is there before the vendors are installed.
        Host.Runtime.GetModule<UiEvents>();
        Vendors = DesktopVendorSdks.Install(scratch.Libraries.Context);
        Record("rewarded", Network.Rewarded);
        Record("inter", Network.Interstitial);
        Record("banner", Network.Banner);
    }

    public HeadlessHost Host => scratch.Host;

    public DesktopVendorSdks Vendors { get; }

    public SimulatedAdNetwork Network => Vendors.Ads;

    public string Data => scratch.Data;

    public List<(string Callback, double At)> Calls { get; } = [];

    public IEnumerable<string> CallNames => Calls.Select(c => c.Callback);

    public double Now => Host.Runtime.Clock.UnscaledTime;

    /// <summary>Starts the SDK and loads both fullscreen units until they are ready.</summary>
    public void StartAndLoad()
    {
        Network.SetHasUserConsent(true);
        Network.SetDoNotSell(false);
        Network.InitializeSdk();
        // Loading is asked for only after this wait for the initialisation, which itself comes
        // after both privacy choices are set.
        Host.StepUntil(() => Network.IsInitialized, 2);
        Network.LoadRewardedAd(Rewarded);
        Network.LoadInterstitial(Interstitial);
        Host.StepUntil(() => Network.IsRewardedAdReady(Rewarded) && Network.IsInterstitialReady(Interstitial), 2);
        // Drops the records made while loading, so that At and CallNames start with what the test
        // does next.
        Calls.Clear();
    }

    /// <summary>A tap on the centre of a UI element, as a player taps what is drawn.</summary>
    public void Tap(UiButton button) => Host.TapOn(button);

    /// <summary>
    /// Finds the first match and throws when there is none. The name must be complete with its
    /// suffix, as in "rewarded.displayed:shop".
    /// </summary>
    public double At(string callback) => Calls.First(c => c.Callback == callback).At;

    public void Dispose()
    {
        // The vendors go first because they were installed into the context that the scratch owns.
        Vendors.Dispose();
        scratch.Dispose();
    }

    /// <summary>
    /// The time is read inside each handler, so it is that of the callback and not of the
    /// subscription.
    /// </summary>
    private void Record(string format, MediationAdCallbacks callbacks)
    {
        callbacks.Loaded += (_, _) => Calls.Add(($"{format}.loaded", Now));
        callbacks.LoadFailed += (_, e) => Calls.Add(($"{format}.loadFailed:{e.Code}", Now));
        callbacks.Displayed += (_, i) => Calls.Add(($"{format}.displayed:{i.Placement}", Now));
        callbacks.DisplayFailed += (_, e, _) => Calls.Add(($"{format}.displayFailed:{e.Code}", Now));
        callbacks.Clicked += (_, _) => Calls.Add(($"{format}.clicked", Now));
        callbacks.Hidden += (_, _) => Calls.Add(($"{format}.hidden", Now));
        callbacks.ReceivedReward += (_, _, _) => Calls.Add(($"{format}.reward", Now));
        // The invariant culture keeps the text the same on every machine: 0.02 is never written
        // with a comma.
        callbacks.RevenuePaid += (_, i) => Calls.Add(($"{format}.revenue:{i.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture)}", Now));
    }
}
