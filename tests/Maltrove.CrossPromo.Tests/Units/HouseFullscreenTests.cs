/*
 * Runs full-screen ads through their whole life in the web view. The constructor denies the
 * advertising identifier, starts the service and pumps the world until an interstitial and a
 * rewarded creative are ready locally. Each test then takes an ad, collects its events in a list,
 * shows it and taps the view's buttons, pumping after each step until the list reaches the
 * expected length. xUnit builds a new instance per test, so the world is started and disposed for
 * each one.
 */
using Gloamery.Engine.Ui;
using Gloamery.EngineKit;
using Maltrove.Privacy;

namespace Maltrove.CrossPromo.Tests.Units;

/// <summary>
/// House interstitials and rewarded ads from the local Quib server, shown by the desktop web view
/// and closed by taps as a player closes them; the ad objects hear the web view's answers.
/// </summary>
public sealed class HouseFullscreenTests : IDisposable
{
    private readonly HouseAdsWorld world = new HouseAdsWorld().WithMainThreadDispatch();
    private readonly CrossPromoService service;

    public HouseFullscreenTests()
    {
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        world.Host.Runtime.GetModule<UiEvents>();
        service = world.Start();
        // Local comes last because && stops at the first false: its lookup throws when there is no
        // "default" queue, and it runs only once both units report an ad.
        world.Pump(() => service.GetAdUnitController(AdUnit.Interstitial).IsAdAvailableForPlacement("default")
            && service.GetAdUnitController(AdUnit.Rewarded).IsAdAvailableForPlacement("default")
            && Local(AdUnit.Interstitial) && Local(AdUnit.Rewarded));
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_house_interstitial_plays_its_video_takes_a_click_and_closes_by_its_button()
    {
        // Without a usable test video the test returns here and passes with nothing asserted.
        if (!TestVideo.Available)
        {
            return;
        }

        var ad = Assert.IsType<Interstitial>(service.GetAd(AdUnit.Interstitial));
        var events = new List<string>();
        ad.Shown += () => events.Add("shown");
        ad.Clicked += () => events.Add("clicked");
        ad.Hidden += () => events.Add("hidden");

        ad.Show();
        world.Pump(() => events.Count == 1);
        var view = WebView.Fullscreen!.View;
        Assert.Equal(["shown"], events);

        world.Host.TapOn(view.PictureButton);
        world.Pump(() => events.Count == 2);
        // The closing "&" pins the whole id: a link for "app12" would not pass for "app1".
        Assert.StartsWith("market://details?id=" + ad.currentlyDisplayedAdInfo.promotedAppId + "&", world.Opened[^1], StringComparison.Ordinal);

        world.Host.TapOn(view.CloseButton);
        world.Pump(() => events.Count == 3);
        Assert.Equal(["shown", "clicked", "hidden"], events);
        Assert.True(ad.isDestroyed);
        Assert.Empty(InterstitialController.controller!.activeAds);
    }

    [Fact]
    public void A_house_rewarded_ad_closed_before_its_video_ends_earns_nothing()
    {
        if (!TestVideo.Available)
        {
            return;
        }

        var ad = Assert.IsType<Rewarded>(service.GetAd(AdUnit.Rewarded));
        var events = new List<string>();
        ad.Shown += () => events.Add("shown");
        ad.HiddenWithResult += granted => events.Add("result " + granted);
        ad.Hidden += () => events.Add("hidden");

        ad.Show();
        world.Pump(() => events.Count == 1);
        world.Host.TapOn(WebView.Fullscreen!.View.CloseButton);
        // The count reaches three only after both the result and the hidden event, so the
        // comparison below sees the full order.
        world.Pump(() => events.Count == 3);

        Assert.Equal(["shown", "result False", "hidden"], events);
        Assert.False(ad.GrantReward);
        Assert.Empty(RewardedController.controller!.activeAds);
    }

    private Gloamery.Platform.Desktop.WebView.DesktopWebView WebView => world.JavaLibraries.WebView;

    private bool Local(AdUnit unit) =>
        ((AdUnitControllerBase)service.GetAdUnitController(unit)).placementQueues["default"].queue.Any(c => c.HostAssetReady && c.ContentAssetReady);
}
