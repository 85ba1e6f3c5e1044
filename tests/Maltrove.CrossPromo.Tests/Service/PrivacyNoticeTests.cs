/*
 * Runs a started service against the local server while the privacy policy consent is still
 * Unknown. Queue data and files may arrive in that time, but the service offers no ad and sends no
 * impression until the consent is decided. FakePrivacy holds the statuses, and its Decide call
 * stands for the player's answer. AdsReleased then names the units that were asked for in the
 * meantime.
 */
using Gloamery.Engine.Rendering;
using Gloamery.Engine;
using Maltrove.Privacy;

namespace Maltrove.CrossPromo.Tests.Service;

/// <summary>House ads while the privacy notice waits for its answer.</summary>
public sealed class PrivacyNoticeTests : IDisposable
{
    private readonly HouseAdsWorld world = new HouseAdsWorld().WithMainThreadDispatch();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Nothing_is_offered_shown_or_counted_until_the_notice_is_answered_though_the_queue_and_files_arrive()
    {
        // A denial of the advertising identifier is an answer too, so only the policy's Unknown
        // status holds the ads back. Both are set before the start.
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        FakePrivacy.Statuses[ConsentType.PrivacyPolicy] = ConsentStatus.Unknown;
        var service = world.Start();
        world.PumpQueueExchange();
        var queue = ((AdUnitControllerBase)service.GetAdUnitController(AdUnit.EmbeddedSquare)).placementQueues["default"];
        // Waiting for the file first proves that the refusals below come from the consent and not
        // from a missing creative.
        world.Pump(() => queue.queue[0].ContentAssetReady);

        Assert.All(Enum.GetValues<AdUnit>(), u => Assert.False(service.IsAdAvailable(u)));
        Assert.All(Enum.GetValues<AdUnit>(), u => Assert.Null(service.GetAd(u)));
        // Reporting an impression directly must not get round the hold: no event or tracking
        // request goes out and the queue doesn't advance.
        service.ExecuteImpression(AdUnit.EmbeddedSquare, queue.queue[0].ToDisplayedAdInfo("default"));
        world.PumpFor(0.2);
        Assert.DoesNotContain(world.Server.Requests, r => r.Path == "/api/event" || r.Path.StartsWith("/imp/", StringComparison.Ordinal));
        Assert.Equal(0, queue.currentAdIndex);

        FakePrivacy.Consent!.Decide(ConsentType.PrivacyPolicy, ConsentStatus.Granted);

        var square = Assert.IsType<EmbeddedSquare>(service.GetAd(AdUnit.EmbeddedSquare));
        var shown = 0;
        square.Shown += () => shown++;
        square.Show(TextureRef.CreateDynamic(64, 64, "square"), new SceneNode("Square host"), _ => { });
        world.Pump(() => shown == 1 && world.Count("/imp/3") == 1);
    }

    [Fact]
    public void Each_unit_asked_for_while_the_notice_waits_is_named_once_when_it_is_answered()
    {
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        FakePrivacy.Statuses[ConsentType.PrivacyPolicy] = ConsentStatus.Unknown;
        var service = world.Start();
        var released = new List<AdUnit>();
        service.AdsReleased += released.Add;
        // The starting number of subscribers is noted because other parts may already listen; the
        // test checks only the difference.
        var listeners = FakePrivacy.Consent!.Subscribers;

        Assert.Null(service.GetAd(AdUnit.Rewarded));
        Assert.Null(service.GetAd(AdUnit.Rewarded));
        Assert.False(service.IsAdAvailable(AdUnit.Banner));
        // Three refused asks for two units share one subscription to the consent.
        Assert.Equal(listeners + 1, FakePrivacy.Consent.Subscribers);
        // An answer to another consent type must not release anything.
        FakePrivacy.Consent.Decide(ConsentType.Analytics, ConsentStatus.Granted);
        Assert.Empty(released);

        FakePrivacy.Consent.Decide(ConsentType.PrivacyPolicy, ConsentStatus.Granted);
        // Rewarded was asked for twice but is named once, and Banner comes first although it was
        // asked for later, so the list doesn't follow the order of asking.
        Assert.Equal([AdUnit.Banner, AdUnit.Rewarded], released);

        // Once answered, nothing is held and nothing is named again.
        Assert.Null(service.GetAd(AdUnit.Interstitial));
        FakePrivacy.Consent.Decide(ConsentType.PrivacyPolicy, ConsentStatus.Denied);
        Assert.Equal([AdUnit.Banner, AdUnit.Rewarded], released);
        // The service drops its subscription after the answer, which brings the count back to
        // where it began.
        Assert.Equal(listeners, FakePrivacy.Consent.Subscribers);
    }
}
