/*
 * Checks how the advertising identifier status follows the device's limit-tracking switch, and how
 * the requests behind it are shared, timed out and dropped. PrivacyFixture takes pieces of
 * configuration text and holds a scripted device library: a test starts an ask, lets the library
 * answer or stay silent, and steps the engine host to move time on. Results are read from three
 * places: the ask's own result, the number kept in SavedSettings, and the change events collected
 * in Changes. An answer has to come after the ask it belongs to, so the order of these calls
 * matters.
 */
using Gloamery.Engine.Storage;
using Maltrove.Advertisements;
using Maltrove.Privacy;
using Xunit;

namespace Maltrove.Tests.Consent;

public sealed class AdvertisingIdentifierTests
{
    /// <summary>
    /// Has no trailing comma, so it must be the last piece when joined to a views fragment, as in
    /// ShippedViews + Store.
    /// </summary>
    private const string Store = "\"consentStatusDataTypeName\": \"Maltrove.Privacy.Data.SavedSettingsConsentStatusData\"";
    /// <summary>
    /// Sets the answer limit to 2 seconds; the 1.9 second steps in the tests are chosen to stop
    /// just short of it.
    /// </summary>
    private const string ShortLimit = "\"ads\": {\"advertisingIdentifierAnswerTimeLimit\": 2}";

    /// <summary>
    /// These rows form one history and are walked in order by a single test, not run as separate
    /// cases. Whether a row raises an event depends on the row before it: the second repeats limit
    /// tracking, so the stored 2 (Denied) stays and no event is expected, while the third turns it
    /// to 1 (Granted) and raises one.
    /// </summary>
    public static TheoryData<bool, int, string[]> AnswerSequence => new()
    {
        // limit tracking, stored afterwards, events raised by this answer
        { true, 2, ["AdvertisingIdentifier=Denied"] },
        { true, 2, [] },
        { false, 1, ["AdvertisingIdentifier=Granted"] },
        { false, 1, [] },
        { true, 2, ["AdvertisingIdentifier=Denied"] },
    };

    [Fact]
    public void The_store_follows_the_device_switch_and_reports_only_changes()
    {
        using var f = new PrivacyFixture("""
            "consentTypeViewConfigurations": [{"consentType": 8, "consentViewTypeName": "Maltrove.Privacy.AdvertisingIdentifierConsentView"}],
            """ + Store);
        var service = f.Start();
        f.Library.Answer(limitTracking: true);
        // Start-up has already stored an answer. Deleting it makes the first row's Denied a change
        // again; with the old value in place that row would raise nothing.
        SavedSettings.DeleteKey(AndroidAdvertisingIdentifierStatusData.ConsentStatusKey);
        foreach (var row in AnswerSequence)
        {
            var (limitTracking, stored, events) = ((bool)row[0], (int)row[1], (string[])row[2]);
            // Cleared per row so that the comparison below sees only the events of this answer.
            f.Changes.Clear();
            var ask = service.AskForConsentAsync(ConsentType.AdvertisingIdentifier);
            f.Library.Answer(limitTracking);

            Assert.Equal([new ConsentState(ConsentType.AdvertisingIdentifier, (ConsentStatus)stored)], f.Await(ask).ConsentsStates);
            Assert.Equal(stored, SavedSettings.GetInt(AndroidAdvertisingIdentifierStatusData.ConsentStatusKey, -1));
            Assert.Equal(events, f.Changes.Where(c => c.StartsWith("AdvertisingIdentifier", StringComparison.Ordinal)));
        }

        Assert.Equal(ConsentStatus.Denied, service.GetConsentStatus(ConsentType.AdvertisingIdentifier));
    }

    [Fact]
    public void Reading_the_status_before_any_answer_is_Unknown_and_asks_the_device()
    {
        using var f = new PrivacyFixture(Store);
        // The store is used directly and no service is started, so the requests counted below come
        // from the store alone. The second read finds the answer kept and must not send another
        // request.
        var store = new AndroidAdvertisingIdentifierStatusData();

        Assert.Equal(ConsentStatus.Unknown, store.GetConsentStatus());
        Assert.Equal(1, f.Library.Requests);
        f.Library.Answer(limitTracking: false);
        Assert.Equal(ConsentStatus.Granted, store.GetConsentStatus());
        Assert.Equal(1, f.Library.Requests);
    }

    [Fact]
    public void A_device_that_never_answers_holds_nothing_up_and_its_late_answer_is_dropped()
    {
        using var f = new PrivacyFixture(PrivacyFixture.ShippedViews + Store, ShortLimit);
        var service = f.Start();

        // The steps add up to 1.9 s, 2.1 s and 4.2 s: just before the first limit, just past it,
        // and past the second wait of 2 s that begins after the first has given up.
        f.Core.Engine.Host.StepSeconds(1.9);
        Assert.False(service.AutomaticAsk.IsCompleted);
        Assert.Empty(f.Popup.Shown);

        // The start-up wait gives up after two seconds of real time (game time may be stopped); the
        // ask's own wait asks again and gives up the same way; then the pop-up shows.
        f.Core.Engine.Host.StepSeconds(0.2);
        Assert.Contains(f.Core.Warnings, w => w.Contains("got no advertising identifier answer from the device within 2 s", StringComparison.Ordinal));
        f.Core.Engine.Host.StepSeconds(2.1);
        Assert.Single(f.Popup.Shown);

        // The oldest request is one whose wait has already ended. Its answer must leave the key
        // unset, which the fallback of -1 shows, and raise no change.
        f.Library.AnswerOldest(limitTracking: true);
        Assert.Equal(-1, SavedSettings.GetInt(AndroidAdvertisingIdentifierStatusData.ConsentStatusKey, -1));
        Assert.Contains(f.Core.Warnings, w => w.Contains("dropped an advertising identifier answer", StringComparison.Ordinal));
        Assert.Empty(f.Changes);
    }

    [Fact]
    public void Callers_asking_together_share_one_device_request_and_one_record()
    {
        using var f = new PrivacyFixture(Store);
        var service = f.StartAnswered();
        // Start-up has made requests of its own, so the counts below are relative to this number.
        // Automatic answers are then switched off to keep the first request open while the second
        // caller arrives.
        var requests = f.Library.Requests;
        f.Library.AutoAnswer = false;
        var ads = global::Core.GetService<IAdvertisementsService>()!;

        var first = ads.GetAdvertisingIdentifierStatusAsync();
        var second = ads.GetAdvertisingIdentifierStatusAsync();
        Assert.Equal(requests + 1, f.Library.Requests);
        f.Library.Answer(limitTracking: true, adId: "38400000-8cf0-11bd-b23e-10b96e40000d", error: "play services slow");

        var record = f.Await(first)!;
        Assert.Same(record, f.Await(second));
        // Error text that comes with an identifier does not make the record unsupported: both are
        // passed on as the device gave them.
        Assert.True(record.IsSupported);
        Assert.Equal("38400000-8cf0-11bd-b23e-10b96e40000d", record.AdvertisingIdentifier);
        Assert.Equal("play services slow", record.ErrorMessage);

        // Nothing is kept: the next ask is a new request.
        _ = ads.GetAdvertisingIdentifierStatusAsync();
        Assert.Equal(requests + 2, f.Library.Requests);
        Assert.NotNull(service);
    }

    [Fact]
    public void A_request_the_device_never_answers_ends_in_an_unsupported_record_that_says_why()
    {
        using var f = new PrivacyFixture(Store, ShortLimit);
        f.StartAnswered();
        f.Library.AutoAnswer = false;
        var ads = global::Core.GetService<IAdvertisementsService>()!;

        var answer = ads.GetAdvertisingIdentifierStatusAsync();
        f.Core.Engine.Host.StepSeconds(1.9);
        Assert.False(answer.IsCompleted);
        // Only 1.9 s have passed here, so the rest of the limit runs out while this call waits.
        // The caller gets a record and not an exception.
        var record = f.Await(answer)!;

        Assert.False(record.IsSupported);
        Assert.Equal("The platform did not answer the advertising identifier request within 2 s.", record.ErrorMessage);
        // The late answer belongs to the request that timed out. The ask that follows must wait
        // for its own answer, so it may not be complete yet.
        f.Library.Answer(limitTracking: false, adId: "late");
        var next = ads.GetAdvertisingIdentifierStatusAsync();
        Assert.False(next.IsCompleted);
    }
}
