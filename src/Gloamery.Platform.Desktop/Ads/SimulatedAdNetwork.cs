/*
 * Simulates ad mediation by moving one SimulatedAdUnit per unit id through Idle, Loading, Ready
 * and Showing. The public calls journal themselves and lead to the private Load and Show, which
 * answer from timers and not within the call. Once an ad opens, SimulatedAdScreen takes over and
 * reports its later callbacks through the internal helpers here. InitializeSdk has to complete
 * before a load can fill. The timers that finish a load or open an ad check the unit's state
 * again, since it may have changed while they waited.
 */
using System.Text.Json.Nodes;
using Gloamery.Engine;
using Gloamery.Platform.Ads;

namespace Gloamery.Platform.Desktop.Ads;

/// <summary>
/// The mediation SDK on the desktop: a simulated ad network that really shows its ads. Loads answer
/// after a real-time latency and fill at the configured rate; a show opens after its own latency
/// (the next frame unless set otherwise); a shown ad is a full-window overlay
/// (<see cref="SimulatedAdScreen"/>) that the player watches and closes; the banner is a drawn
/// 320 × 50 view. Every call is journaled in "journals/ads.jsonl" with the consent flags in force.
/// Callbacks follow the SDK's order: loaded or load failed; displayed then revenue paid on the first
/// drawn frame; clicked; reward; hidden (or display failed). Main thread only.
/// </summary>
public sealed class SimulatedAdNetwork : IMediationSdk, IDisposable
{
    public const string ScreenObjectName = "SimulatedAdNetwork";

    private readonly StandInContext context;
    private readonly RealTimeTimers timers;
    private readonly Random random;
    private readonly Dictionary<string, SimulatedAdUnit> units = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the Screen property is first read. CloseFullscreenAd reads this field instead, so
    /// that closing does not create a screen.
    /// </summary>
    private SimulatedAdScreen? screen;
    /// <summary>
    /// True from the first InitializeSdk call, whereas IsInitialized turns true only after the
    /// latency. The gap between them is when a second call must not start another timer.
    /// </summary>
    private bool initializeRequested;

    public SimulatedAdNetwork(StandInContext context, SimulatedAdSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        this.context = context;
        // Settings passed in replace the "ads.*" keys altogether; the two are not merged.
        Settings = settings ?? SimulatedAdSettings.From(context.Settings);
        timers = new RealTimeTimers(context.Runtime);
        // Seeded from the settings, so the same seed and the same sequence of online load answers
        // give the same fills and no-fills.
        random = new Random(context.Settings.Seed);
        Journal = context.Journal("ads.jsonl");
    }

    public event Action? Initialized;

    public SimulatedAdSettings Settings { get; }

    public JsonLinesJournal Journal { get; }

    public string Version => Settings.SdkVersion;

    public bool IsInitialized { get; private set; }

    public MediationAdCallbacks Rewarded { get; } = new();

    public MediationAdCallbacks Interstitial { get; } = new();

    public MediationAdCallbacks Banner { get; } = new();

    public MediationAdCallbacks RewardedInterstitial { get; } = new();

    /// <summary>Whether an SDK key was set (the key itself is never shown or written).</summary>
    public string SdkKey { get; private set; } = string.Empty;

    public string UserId { get; private set; } = string.Empty;

    /// <summary>The personalised-ads consent the SDK was given; null until it is set.</summary>
    public bool? HasUserConsent { get; private set; }

    public bool? DoNotSell { get; private set; }

    /// <summary>The units the app used, in the order it first named them.</summary>
    public IReadOnlyCollection<SimulatedAdUnit> Units => units.Values;

    /// <summary>The in-window ad screen (fullscreen ads, banner, debugger); made on first use.</summary>
    public SimulatedAdScreen Screen => context.OnScreen(ref screen, ScreenObjectName, this, static (s, network) => s.Network = network);

    /// <summary>
    /// Only looks up and, unlike UnitFor, adds nothing, so asking whether an unknown id is ready
    /// gives false without listing it in Units.
    /// </summary>
    public SimulatedAdUnit? Unit(string adUnitId) => units.GetValueOrDefault(adUnitId);

    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey ?? string.Empty;
        // Null and the empty string both count as no key and journal false.
        Record("setSdkKey", new JsonObject { ["sdkKeySet"] = SdkKey.Length > 0 });
    }

    public void SetUserId(string userId)
    {
        UserId = userId ?? string.Empty;
        Record("setUserId", new JsonObject { ["userId"] = UserId });
    }

    public void SetHasUserConsent(bool hasUserConsent)
    {
        HasUserConsent = hasUserConsent;
        // No fields are passed because Record adds both consent flags itself; the assignment comes
        // first so that the line shows the new value.
        Record("setHasUserConsent", new JsonObject());
    }

    public void SetDoNotSell(bool doNotSell)
    {
        DoNotSell = doNotSell;
        Record("setDoNotSell", new JsonObject());
    }

    public void InitializeSdk()
    {
        Record("initializeSdk", new JsonObject());
        if (initializeRequested)
        {
            return;
        }

        initializeRequested = true;
        timers.After(Settings.InitSeconds, "initialize", () =>
        {
            // Set before the event, so a handler of Initialized can load at once without being
            // refused as not initialised.
            IsInitialized = true;
            Record("initialized", new JsonObject { ["network"] = Settings.NetworkName });
            Initialized?.Invoke();
        });
    }

    /// <summary>
    /// The format given here stays with the unit and later selects its callbacks and revenue in
    /// CallbacksFor and RevenueFor.
    /// </summary>
    public void LoadRewardedAd(string adUnitId) => Load(UnitFor(adUnitId, "REWARDED"), Rewarded, "loadRewardedAd");

    public bool IsRewardedAdReady(string adUnitId) => Unit(adUnitId)?.State == SimulatedUnitState.Ready;

    public void ShowRewardedAd(string adUnitId, string placement) => Show(UnitFor(adUnitId, "REWARDED"), Rewarded, placement, "showRewardedAd");

    public void LoadInterstitial(string adUnitId) => Load(UnitFor(adUnitId, "INTER"), Interstitial, "loadInterstitial");

    public bool IsInterstitialReady(string adUnitId) => Unit(adUnitId)?.State == SimulatedUnitState.Ready;

    public void ShowInterstitial(string adUnitId, string placement) => Show(UnitFor(adUnitId, "INTER"), Interstitial, placement, "showInterstitial");

    public void CloseFullscreenAd(string adUnitId)
    {
        Record("closeFullscreenAd", new JsonObject { ["adUnitId"] = adUnitId });
        // An unknown id or a banner ends here with only the journal line; banners are taken down
        // by HideBanner.
        if (Unit(adUnitId) is not { Format: not "BANNER" } unit)
        {
            return;
        }

        // Compares the unit as well, so a call for one id leaves another unit's ad on screen.
        if (screen?.Fullscreen is { IsClosed: false } shown && ReferenceEquals(shown.Unit, unit))
        {
            shown.Close();
            return;
        }

        // Show marks the unit Showing before its window opens. Going back to Idle makes the
        // waiting timer's state check fail.
        if (unit.State == SimulatedUnitState.Showing)
        {
            // Still on its way to the screen: it never comes.
            unit.State = SimulatedUnitState.Idle;
        }
    }

    public void CreateBanner(string adUnitId)
    {
        // Resolved before anything is recorded, so a null id throws without leaving a line. A
        // successful call leaves two, "createBanner" and then "loadBanner" from Load.
        var unit = UnitFor(adUnitId, "BANNER");
        Record("createBanner", new JsonObject { ["adUnitId"] = adUnitId });
        Load(unit, Banner, "loadBanner");
    }

    public void ShowBanner(string adUnitId)
    {
        Record("showBanner", new JsonObject { ["adUnitId"] = adUnitId });
        if (Unit(adUnitId) is { Format: "BANNER" } unit)
        {
            // May come before the load has answered: the screen remembers the wanted unit and
            // draws it when Load calls OnBannerLoaded.
            Screen.ShowBanner(unit);
        }
    }

    public void HideBanner(string adUnitId)
    {
        Record("hideBanner", new JsonObject { ["adUnitId"] = adUnitId });
        if (Unit(adUnitId) is { Format: "BANNER" } unit)
        {
            // The screen puts a Showing banner back to Ready, so it can be shown again without a
            // new load.
            Screen.HideBanner(unit);
        }
    }

    public void ShowMediationDebugger()
    {
        Record("showMediationDebugger", new JsonObject());
        Screen.ShowDebugger();
    }

    public void Dispose() => timers.Dispose();

    /// <summary>The consent flags as they stand, for journals and the debugger.</summary>
    public string ConsentText => $"has user consent: {Flag(HasUserConsent)}, do not sell: {Flag(DoNotSell)}";

    /// <summary>
    /// The last value numbers the ad by the unit's show count: the third show of an "INTER" unit
    /// gives "sim-inter-3".
    /// </summary>
    internal MediationAdInfo InfoFor(SimulatedAdUnit unit, string placement, double revenue = 0) =>
        new(unit.AdUnitId, unit.Format, Settings.NetworkName, placement, revenue, $"sim-{unit.Format.ToLowerInvariant()}-{unit.Shows}");

    /// <summary>
    /// The default arm serves "BANNER", the one other format UnitFor is given. RevenueFor follows
    /// the same split, so a new format needs an arm in both.
    /// </summary>
    internal MediationAdCallbacks CallbacksFor(SimulatedAdUnit unit) => unit.Format switch
    {
        "REWARDED" => Rewarded,
        "INTER" => Interstitial,
        _ => Banner,
    };

    internal double RevenueFor(SimulatedAdUnit unit) => unit.Format switch
    {
        "REWARDED" => Settings.RewardedRevenue,
        "INTER" => Settings.InterstitialRevenue,
        _ => Settings.BannerRevenue,
    };

    /// <summary>Later callbacks of an ad on screen, raised by the screen, journaled here.</summary>
    internal void Report(string callback, SimulatedAdUnit unit, string placement, Action raise)
    {
        // Journaled before raising, so if a "loaded" handler shows the ad at once, the "loaded"
        // line still precedes the show call's line.
        Record(callback, new JsonObject { ["adUnitId"] = unit.AdUnitId, ["placement"] = placement }, "callback");
        raise();
    }

    internal FrameClock Clock => context.Runtime.Clock;

    internal void After(double seconds, string what, Action answer) => timers.After(seconds, what, answer);

    /// <summary>
    /// Writes into the object it is given, so each call needs a fresh one. A flag that was not set
    /// is journaled as null, distinct from false.
    /// </summary>
    internal void Record(string call, JsonObject fields, string kind = "call")
    {
        fields["call"] = call;
        fields["hasUserConsent"] = HasUserConsent is { } c ? JsonValue.Create(c) : null;
        fields["doNotSell"] = DoNotSell is { } d ? JsonValue.Create(d) : null;
        Journal.Append(kind, fields);
    }

    private static string Flag(bool? value) => value switch { true => "yes", false => "no", null => "not set" };

    private SimulatedAdUnit UnitFor(string adUnitId, string format)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        // The format counts only when an id is first named; after that the same unit comes back
        // with the format it began with.
        if (!units.TryGetValue(adUnitId, out var unit))
        {
            unit = new SimulatedAdUnit(adUnitId, format);
            units[adUnitId] = unit;
        }

        return unit;
    }

    private void Load(SimulatedAdUnit unit, MediationAdCallbacks callbacks, string call)
    {
        Record(call, new JsonObject { ["adUnitId"] = unit.AdUnitId });
        // Answered with a failure that leaves the unit's state and counts alone. It is raised
        // without Report, so only the call itself is journaled.
        if (!IsInitialized)
        {
            timers.After(0, call, () => callbacks.RaiseLoadFailed(unit.AdUnitId, new MediationError(-1, "The SDK is not initialised yet.")));
            return;
        }

        // The ad already held is announced again; no new load is counted and no fill is drawn.
        if (unit.State == SimulatedUnitState.Ready)
        {
            timers.After(0, call, () => callbacks.RaiseLoaded(unit.AdUnitId, InfoFor(unit, string.Empty)));
            return;
        }

        // While Loading, the answer already on its way serves this call too; while Showing, the
        // call gets no answer.
        if (unit.State is SimulatedUnitState.Loading or SimulatedUnitState.Showing)
        {
            return;
        }

        // Set before the timer starts, so a second call during the latency stops at the check
        // above.
        unit.State = SimulatedUnitState.Loading;
        unit.Loads++;
        timers.After(Settings.LoadSeconds, call, () =>
        {
            if (unit.State != SimulatedUnitState.Loading)
            {
                return;
            }

            // Read when the answer is due, not when the load was called, so going offline during
            // the latency fails this load. Otherwise a draw from 0 up to but not including 1 is
            // compared with the fill rate: 1 always fills and 0 never does.
            if (Settings.Offline)
            {
                unit.State = SimulatedUnitState.Idle;
                Report("loadFailed", unit, string.Empty, () => callbacks.RaiseLoadFailed(unit.AdUnitId, new MediationError(MediationError.NoNetwork, "No network connection.")));
            }
            else if (random.NextDouble() < Settings.FillRate)
            {
                // Ready before the callback, so a handler that shows the ad straight away is not
                // refused.
                unit.State = SimulatedUnitState.Ready;
                unit.Fills++;
                Report("loaded", unit, string.Empty, () => callbacks.RaiseLoaded(unit.AdUnitId, InfoFor(unit, string.Empty)));
                // Comes after "loaded" because drawing a wanted banner reports its revenue at
                // once. If the handler has already shown it, the screen finds its view and does
                // nothing more.
                if (unit.Format == "BANNER")
                {
                    Screen.OnBannerLoaded(unit);
                }
            }
            else
            {
                unit.State = SimulatedUnitState.Idle;
                Report("loadFailed", unit, string.Empty, () => callbacks.RaiseLoadFailed(unit.AdUnitId, new MediationError(MediationError.NoFill, "No fill.")));
            }
        });
    }

    private void Show(SimulatedAdUnit unit, MediationAdCallbacks callbacks, string placement, string call)
    {
        placement ??= string.Empty;
        Record(call, new JsonObject { ["adUnitId"] = unit.AdUnitId, ["placement"] = placement });
        // A refused show uses nothing up: a Ready unit stays Ready and can be shown once the other
        // ad has closed.
        if (unit.State != SimulatedUnitState.Ready || Screen.IsShowingFullscreen)
        {
            var why = unit.State == SimulatedUnitState.Ready ? "Another ad is on screen." : "No ad is ready for this unit.";
            timers.After(0, call, () => Report("displayFailed", unit, placement, () =>
                callbacks.RaiseDisplayFailed(unit.AdUnitId, new MediationError(MediationError.NotReady, why), InfoFor(unit, placement))));
            return;
        }

        // The ad is used up whatever happens next; the app loads the next one.
        unit.Shows++;
        if (Settings.DisplayFails)
        {
            // Idle before the failure is reported, so the app can load the next ad from its
            // displayFailed handler.
            unit.State = SimulatedUnitState.Idle;
            timers.After(0, call, () => Report("displayFailed", unit, placement, () =>
                callbacks.RaiseDisplayFailed(unit.AdUnitId, new MediationError(MediationError.DisplayFailed, "The ad could not be displayed."), InfoFor(unit, placement))));
            return;
        }

        // Reached only when DisplayFails is off, so that switch wins if both are on. The unit goes
        // Idle and can be loaded again.
        if (Settings.LoseDisplayed)
        {
            unit.State = SimulatedUnitState.Idle;
            EngineLog.Warning($"Simulated ad network: the {unit.Format} ad for '{placement}' is lost (ads.loseDisplayed): nothing is shown and nothing is reported.");
            return;
        }

        // Set now and not when the window opens, so that until then another show of this unit is
        // refused and a load is ignored.
        unit.State = SimulatedUnitState.Showing;

        // A device opens the ad in its own window on the next frame, or later when it is slow to.
        var ticket = ++unit.ShowTicket;
        // The ticket tells shows of one unit apart. If show 1 is closed while waiting and the unit
        // is loaded and shown again as 2, the state is Showing when the first timer fires, but 1
        // no longer matches 2, so only the second timer opens an ad.
        timers.After(Settings.DisplaySeconds, call, () =>
        {
            if (ticket == unit.ShowTicket && unit.State == SimulatedUnitState.Showing)
            {
                Screen.ShowFullscreen(unit, placement);
            }
        });
    }
}
