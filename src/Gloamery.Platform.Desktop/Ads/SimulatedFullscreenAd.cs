using System.Globalization;
using Gloamery.Engine;

namespace Gloamery.Platform.Desktop.Ads;

/// <summary>
/// One fullscreen ad on screen: its clocks (real time from its first drawn frame; a rewarded video
/// stands still while the early-close question is open), its buttons and the callbacks it reports.
/// </summary>
public sealed class SimulatedFullscreenAd
{
    private readonly SimulatedAdNetwork network;
    private IDisposable? drawWatch;
    private double watchedSeconds;
    private double shownAt;
    private readonly string creative;

    internal SimulatedFullscreenAd(SimulatedAdNetwork network, SceneNode parent, SimulatedAdUnit unit, string placement)
    {
        this.network = network;
        Unit = unit;
        Placement = placement;
        IsRewarded = unit.Format == "REWARDED";
        creative = network.InfoFor(unit, placement).CreativeIdentifier;
        View = SimulatedFullscreenAdView.Build(parent, IsRewarded, network.Settings.NetworkName, placement);
        View.CloseButton.Clicked += PressClose;
        View.LearnMoreButton.Clicked += () => Report("clicked", () => { Unit.Clicks++; Callbacks.RaiseClicked(Unit.AdUnitId, Info()); });
        if (View.KeepWatchingButton is not null)
        {
            View.KeepWatchingButton.Clicked += () => View.Confirmation!.SetActive(false);
            View.CloseVideoButton!.Clicked += () => Close();
        }

        View.CloseButton.Node.SetActive(IsRewarded || network.Settings.InterstitialCloseAfterSeconds <= 0);
        drawWatch = parent.Runtime.AddPhaseHandler(FramePhase.Draw, OnFirstDraw);
        UpdateStatus();
    }

    /// <summary>Raised once when the ad has left the screen.</summary>
    public event Action? Closed;

    public SimulatedAdUnit Unit { get; }

    public string Placement { get; }

    public bool IsRewarded { get; }

    public SimulatedFullscreenAdView View { get; }

    /// <summary>True from the first drawn frame on.</summary>
    public bool IsDisplayed { get; private set; }

    /// <summary>The rewarded video ran to its end.</summary>
    public bool IsCompleted { get; private set; }

    public bool IsClosed { get; private set; }

    private Platform.Ads.MediationAdCallbacks Callbacks => network.CallbacksFor(Unit);

    /// <summary>Once a frame, on real time.</summary>
    internal void Tick(double now, double realDelta)
    {
        if (!IsDisplayed || IsClosed)
        {
            return;
        }

        if (IsRewarded)
        {
            if (View.Confirmation is { ActiveSelf: false } && !IsCompleted)
            {
                watchedSeconds = Math.Min(network.Settings.RewardedSeconds, watchedSeconds + realDelta);
                if (watchedSeconds >= network.Settings.RewardedSeconds)
                {
                    Complete();
                }
            }
        }
        else if (!View.CloseButton.Node.ActiveSelf && now - shownAt >= network.Settings.InterstitialCloseAfterSeconds)
        {
            View.CloseButton.Node.SetActive(true);
        }

        UpdateStatus(now);
    }

    /// <summary>Takes the ad off the screen and reports it hidden (and a reward due after hiding).</summary>
    internal void Close()
    {
        if (IsClosed)
        {
            return;
        }

        IsClosed = true;
        drawWatch?.Dispose();
        SceneNode.Destroy(View.Root);
        Unit.State = SimulatedUnitState.Idle;
        if (IsDisplayed)
        {
            Report("hidden", () => Callbacks.RaiseHidden(Unit.AdUnitId, Info()));
        }

        if (IsCompleted && network.Settings.RewardOrder is RewardOrder.AfterHidden or RewardOrder.Late)
        {
            network.After(network.Settings.RewardDelaySeconds, "reward", ReportReward);
        }

        Closed?.Invoke();
    }

    private void PressClose()
    {
        if (!IsRewarded || IsCompleted)
        {
            Close();
            return;
        }

        View.Confirmation!.SetActive(true);
    }

    private void OnFirstDraw()
    {
        drawWatch?.Dispose();
        drawWatch = null;
        if (IsClosed)
        {
            return;
        }

        IsDisplayed = true;
        shownAt = network.Clock.UnscaledTime;
        Unit.Displays++;
        Report("displayed", () => Callbacks.RaiseDisplayed(Unit.AdUnitId, Info()));
        var revenue = network.RevenueFor(Unit);
        Unit.Revenue += revenue;
        Report("revenuePaid", () => Callbacks.RaiseRevenuePaid(Unit.AdUnitId, Info(revenue)));
    }

    private void Complete()
    {
        IsCompleted = true;
        var label = View.CloseButton.Node.GetComponentInChildren<Engine.Ui.UiText>()!;
        label.Text = "Close";

        // The button is sized for its "X": the word needs the stand-ins' ordinary button text size to
        // sit inside it rather than touch both edges.
        label.FontSize = Math.Min(label.FontSize, 40f);
        if (network.Settings.RewardOrder == RewardOrder.BeforeHidden)
        {
            ReportReward();
        }
    }

    private void ReportReward() =>
        Report("receivedReward", () =>
        {
            Unit.Rewards++;
            Callbacks.RaiseReceivedReward(Unit.AdUnitId, new Platform.Ads.MediationReward("coins", 1), Info());
        });

    private void UpdateStatus(double now = 0)
    {
        if (IsRewarded)
        {
            View.Progress!.FillAmount = (float)(watchedSeconds / network.Settings.RewardedSeconds);
            View.Status.Text = IsCompleted
                ? "Reward earned"
                : string.Create(CultureInfo.InvariantCulture, $"Reward in {Math.Ceiling(network.Settings.RewardedSeconds - watchedSeconds):0} s");
        }
        else
        {
            var left = IsDisplayed ? network.Settings.InterstitialCloseAfterSeconds - (now - shownAt) : network.Settings.InterstitialCloseAfterSeconds;
            View.Status.Text = left > 0 ? string.Create(CultureInfo.InvariantCulture, $"Close in {Math.Ceiling(left):0}") : string.Empty;
        }
    }

    // Every callback of this ad names the same creative, also when it comes after the next ad started.
    private Platform.Ads.MediationAdInfo Info(double revenue = 0) => network.InfoFor(Unit, Placement, revenue) with { CreativeIdentifier = creative };

    private void Report(string callback, Action raise) => network.Report(callback, Unit, Placement, raise);
}
