/*
 * Runs clicks through the service and compares the addresses the test world recorded as opened and
 * launched. The constructor starts the service with the identifier consent denied; each click test
 * then builds a DisplayedAdInfo, starts ExecuteClickAsync and pumps the world until that run is
 * completed. The Clicks table covers answers that end, DrippingTracker those that don't, and the
 * last test calls the store host check directly.
 */
using Maltrove.Privacy;

namespace Maltrove.CrossPromo.Tests.Chains;

/// <summary>The click run against the local Quib server's tracking links: what is opened for each answer.</summary>
public sealed class ClickChainTests : IDisposable
{
    private readonly HouseAdsWorld world = new();
    private readonly CrossPromoService service;

    public ClickChainTests()
    {
        // Field initializers run before this body, so the consent is set after the world exists
        // and before the service starts.
        FakePrivacy.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        service = world.Start();
    }

    public void Dispose() => world.Dispose();

    /// <summary>Click URL and alternative URL with "{b}" for the server's base; the expected opened links the same way.</summary>
    public static TheoryData<string, string, string[], string> Clicks => new()
    {
        { "{b}/click/2", "", ["market://details?id=com.gloamery.demo.moonmoths&referrer=quib_2"], "https://play.google.com/store/apps/details?id=com.gloamery.demo.moonmoths&referrer=quib_2" },
        { "{b}/click/2?answer=200", "", ["{b}/click/2?answer=200"], "{b}/click/2?answer=200" },
        { "{b}/click/2?answer=web", "", ["{b}/alt/2"], "{b}/alt/2" },
        { "{b}/click/2?answer=301", "", ["{b}/click/2?answer=301"], "{b}/click/2?answer=301" },
        { "{b}/click/2?answer=307", "", ["{b}/click/2?answer=307"], "{b}/click/2?answer=307" },
        { "{b}/click/2?answer=lookalike", "", ["https://play.google.com.lookalike.example/store/apps/details?id=x"], "https://play.google.com.lookalike.example/store/apps/details?id=x" },
        { "{b}/click/2?answer=js", "", ["{b}/click/2?answer=js"], "{b}/click/2?answer=js" },
        { "{b}/click/2?answer=file", "", ["{b}/click/2?answer=file"], "{b}/click/2?answer=file" },
        { "http://127.0.0.1:9/click/2", "", ["http://127.0.0.1:9/click/2"], "http://127.0.0.1:9/click/2" },
        { "{b}/click/5", "{b}/alt/5", ["{b}/alt/5"], "{b}/alt/5" },
        { "", "{b}/alt/5", ["{b}/alt/5"], "{b}/alt/5" },
        { "javascript:alert(1)", "", [], "" },
        { "file:///etc/passwd", "", [], "" },
        { "{b}/click/5", "javascript:alert(1)", [], "" },
        { "", "", [], "" },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_opens_what_its_tracking_link_answers(string click, string alternative, string[] opened, string launched)
    {
        // The table is static and can't know the server's address, so "{b}/alt/5" gets its base
        // only here, inside the running test.
        string B(string text) => text.Replace("{b}", world.Server.BaseUrl, StringComparison.Ordinal);
        var info = new DisplayedAdInfo("default", "c", "com.gloamery.demo.moonmoths", "Moon Moths", B(click), "", "game", "", B(alternative));
        var run = service.ExecuteClickAsync(AdUnit.Banner, info);
        world.Pump(() => run.IsCompleted);
        Assert.Equal(opened.Select(B), world.Opened);
        Assert.Equal(launched.Length == 0 ? [] : [B(launched)], world.Launcher.Launched.Select(u => u.OriginalString));
        // An empty expected list also means that no target took the click, as with
        // "javascript:alert(1)", and that must leave a warning.
        if (opened.Length == 0)
        {
            Assert.Contains("[cp] Could not find suitable target for invoking click!", world.Warnings);
        }

        // With both addresses usable only the alternative is opened, yet the tracking link must
        // still be requested, exactly once. Of the table's rows only the one with "{b}/click/5"
        // and "{b}/alt/5" gets here.
        if (click.Contains("/click/5", StringComparison.Ordinal) && alternative.Length > 0 && opened.Length > 0)
        {
            Assert.Equal(1, world.Count("/click/5"));
        }
    }

    [Theory]
    [InlineData(302, "https://play.google.com/store/apps/details?id=com.gloamery.demo.moonmoths", "")]
    [InlineData(200, null, "")]
    [InlineData(200, null, "{b}/alt/5")]
    public void A_tracking_link_whose_answer_never_ends_lets_the_click_go_on_at_the_exchange_limit(int status, string? location, string alternative)
    {
        using var tracker = new DrippingTracker(status, location);
        var click = tracker.Url("/click/2");
        var alt = alternative.Replace("{b}", world.Server.BaseUrl, StringComparison.Ordinal);
        var info = new DisplayedAdInfo("default", "c", "com.gloamery.demo.moonmoths", "Moon Moths", click, "", "game", "", alt);
        var run = service.ExecuteClickAsync(AdUnit.EmbeddedSquare, info);

        // Must come before the pump: the tracker's answer doesn't end by itself, so the run can
        // complete only after the exchange limit has cut it off.
        tracker.DripThroughLimit(world, "/click/2", 1);
        world.Pump(() => run.IsCompleted);

        // The store-resolving target gives up, and the last one opens the link itself (or the
        // alternative address, which opened at once while the tracking went on).
        Assert.Equal([alt.Length > 0 ? alt : click], world.Opened);
        // A click's tracking request is not repeated after the limit, unlike an impression's,
        // which gets three attempts.
        Assert.Equal(1, tracker.CountRequests("/click/2"));
    }

    [Theory]
    [InlineData("play.google.com", "play.google.com", true)]
    [InlineData("www.play.google.com", "play.google.com", true)]
    [InlineData("PLAY.GOOGLE.COM", "play.google.com", true)]
    [InlineData("play.google.com.lookalike.example", "play.google.com", false)]
    [InlineData("notplay.google.com", "play.google.com", false)]
    [InlineData("play.google.com", "", false)]
    public void The_store_host_matches_by_suffix(string host, string storeHost, bool matches) =>
        Assert.Equal(matches, RedirectAndOpenStoreClickTarget.IsStoreHost(host, storeHost));
}
