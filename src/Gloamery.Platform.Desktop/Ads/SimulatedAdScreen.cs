using System.Text;
using Gloamery.Engine;

namespace Gloamery.Platform.Desktop.Ads;

/// <summary>
/// Where the simulated network draws: at most one fullscreen ad at a time, the bottom banner and the
/// debugger panel. Lives on the persistent object "SimulatedAdNetwork". Its clocks run on real time,
/// so an ad plays on while the game it interrupts stands still.
/// </summary>
public sealed class SimulatedAdScreen : Component
{
    private SimulatedBannerView? bannerView;
    private SimulatedAdUnit? bannerUnit;
    private bool bannerWanted;

    internal SimulatedAdNetwork Network { get; set; } = null!;

    /// <summary>The fullscreen ad on screen, or null.</summary>
    public SimulatedFullscreenAd? Fullscreen { get; private set; }

    public bool IsShowingFullscreen => Fullscreen is { IsClosed: false };

    /// <summary>The banner on screen, or null.</summary>
    public SimulatedBannerView? BannerView => bannerView;

    /// <summary>The debugger panel while open, or null.</summary>
    public MediationDebuggerView? Debugger { get; private set; }

    /// <summary>The debugger's text, as it reads now.</summary>
    public string DebuggerText
    {
        get
        {
            var text = new StringBuilder();
            var key = Network.SdkKey;
            text.AppendLine($"SDK {Network.Version}, {(Network.IsInitialized ? "initialised" : "not initialised")}");
            text.AppendLine($"SDK key: {(key.Length == 0 ? "not set" : $"{key[..Math.Min(4, key.Length)]}… ({key.Length} characters)")}");
            text.AppendLine($"User id: {(Network.UserId.Length == 0 ? "not set" : Network.UserId)}");
            text.AppendLine($"Consent: {Network.ConsentText}");
            text.AppendLine($"Network: {Network.Settings.NetworkName}, fill rate {Network.Settings.FillRate:P0}{(Network.Settings.Offline ? ", offline" : string.Empty)}");
            foreach (var unit in Network.Units)
            {
                text.AppendLine(unit.Summary);
            }

            return text.ToString();
        }
    }

    internal void ShowFullscreen(SimulatedAdUnit unit, string placement)
    {
        Fullscreen?.Close();
        var ad = new SimulatedFullscreenAd(Network, Node, unit, placement);
        ad.Closed += () =>
        {
            if (ReferenceEquals(Fullscreen, ad))
            {
                Fullscreen = null;
            }
        };
        Fullscreen = ad;
    }

    internal void ShowBanner(SimulatedAdUnit unit)
    {
        bannerUnit = unit;
        bannerWanted = true;
        RefreshBanner();
    }

    internal void HideBanner(SimulatedAdUnit unit)
    {
        if (ReferenceEquals(bannerUnit, unit))
        {
            bannerWanted = false;
            RefreshBanner();
        }
    }

    internal void OnBannerLoaded(SimulatedAdUnit unit)
    {
        if (ReferenceEquals(bannerUnit, unit))
        {
            RefreshBanner();
        }
    }

    internal void ShowDebugger()
    {
        if (Debugger is not null)
        {
            return;
        }

        Debugger = MediationDebuggerView.Build(Node);
        Debugger.CloseButton.Clicked += CloseDebugger;
        Debugger.Body.Text = DebuggerText;
    }

    /// <summary>Every frame, on real time: the ad's countdown or video, and the debugger's figures.</summary>
    protected override void OnUpdate()
    {
        Fullscreen?.Tick(Node.Runtime.Clock.UnscaledTime, Node.Runtime.Clock.UnscaledDeltaTime);
        if (Debugger is not null && Node.Runtime.Clock.FrameCount % 15 == 0)
        {
            Debugger.Body.Text = DebuggerText;
        }
    }

    /// <summary>An ad whose screen goes away is hidden, so the app always hears the end of it.</summary>
    protected override void OnDestroy() => Fullscreen?.Close();

    private void CloseDebugger()
    {
        if (Debugger is not null)
        {
            SceneNode.Destroy(Debugger.Root);
            Debugger = null;
        }
    }

    private void RefreshBanner()
    {
        var unit = bannerUnit;
        var visible = bannerWanted && unit is { State: SimulatedUnitState.Ready or SimulatedUnitState.Showing };
        if (!visible)
        {
            if (bannerView is not null)
            {
                SceneNode.Destroy(bannerView.Root);
                bannerView = null;
            }

            if (unit is { State: SimulatedUnitState.Showing })
            {
                unit.State = SimulatedUnitState.Ready;
            }

            return;
        }

        if (bannerView is not null)
        {
            return;
        }

        bannerView = SimulatedBannerView.Build(Node, Network.Settings.NetworkName);
        bannerView.Button.Clicked += () => Network.Report("clicked", unit!, string.Empty, () =>
        {
            unit!.Clicks++;
            Network.Banner.RaiseClicked(unit.AdUnitId, Network.InfoFor(unit, string.Empty));
        });
        unit!.State = SimulatedUnitState.Showing;
        unit.Displays++;
        var revenue = Network.RevenueFor(unit);
        unit.Revenue += revenue;
        Network.Report("revenuePaid", unit, string.Empty, () => Network.Banner.RaiseRevenuePaid(unit.AdUnitId, Network.InfoFor(unit, string.Empty, revenue)));
    }
}
