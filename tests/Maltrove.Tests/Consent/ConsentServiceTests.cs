/*
 * Tests the consent service from start-up to stored answer: which views it shows, in what order,
 * and which statuses it then applies, saves and reports. PrivacyFixture builds the configuration
 * from text fragments and starts the service; views record themselves in ViewJournal or, for the
 * shipped pop-up, in Popup.Shown. Tests that need earlier decisions write the consent_status_ keys
 * into SavedSettings, usually before the start, as the automatic ask reads them. In those keys 1
 * is Granted and 2 is Denied, and PrivacyFixture.Saved gives -1 where nothing was written. The
 * consent types are bit flags, so numbers such as 3 or 23 in the configuration name several types
 * at once.
 */
using Gloamery.Engine.Storage;
using Maltrove.Privacy;
using Xunit;

namespace Maltrove.Tests.Consent;

public sealed class ConsentServiceTests
{
    /// <summary>
    /// Names the store whose static Saves counter lets a test tell writing a status from saving the
    /// store. It ends without a comma and therefore comes last in the joined text.
    /// </summary>
    private const string SavedStore = "\"consentStatusDataTypeName\": \"Maltrove.Tests.Consent.CountingStatusStore\"";

    [Fact]
    public void First_start_waits_for_the_device_then_asks_the_four_undecided_types_and_applies_them_in_numeric_order_with_one_save()
    {
        using var f = new PrivacyFixture(PrivacyFixture.ShippedViews + SavedStore);
        var service = f.Start();

        // The ask waits for the device's advertising-identifier answer before it shows anything.
        Assert.Empty(f.Popup.Shown);
        Assert.Equal(1, f.Library.Requests);
        // This answer ends only the start-up wait. It stores Denied and raises the first event,
        // but the pop-up has to wait for the second answer further down.
        f.Library.Answer(limitTracking: true);
        Assert.Equal(["AdvertisingIdentifier=Denied"], f.Changes);

        // The ask itself waits for a fresh answer; the advertising identifier is decided, so only
        // the pop-up's four types are asked.
        f.Core.Engine.Host.Step();
        Assert.Empty(f.Popup.Shown);
        f.Library.Answer(limitTracking: true);
        f.Core.Engine.Host.Step();
        var shown = Assert.Single(f.Popup.Shown);
        Assert.Equal("Important Notice", shown[0]);
        Assert.Equal([true], f.Popup.Configured);
        // The pop-up is open but unanswered, so nothing may have been applied yet.
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(ConsentType.PrivacyPolicy));

        ScriptedPrivacyPopup.Close();
        f.Core.Engine.Host.Step(2);

        Assert.True(service.AutomaticAsk.IsCompletedSuccessfully);
        // The advertising identifier (8) comes first because the device answered before the pop-up
        // was shown. The pop-up's four follow by flag value: 1, 2, 4 and 16.
        Assert.Equal(["AdvertisingIdentifier=Denied", "PrivacyPolicy=Granted", "Analytics=Granted", "Profiling=Granted", "Over16YearsOld=Granted"], f.Changes);
        // Four statuses changed in this ask but the store is saved once, after they are applied as
        // a group.
        Assert.Equal(1, CountingStatusStore.Saves);
        Assert.All([ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.Over16YearsOld], t => Assert.Equal(1, PrivacyFixture.Saved(t)));
        Assert.Equal(2, PrivacyFixture.Saved(ConsentType.AdvertisingIdentifier));
        // The missing Localization module is reported in this set-up and is the one error let
        // through; any other error fails the test.
        Assert.DoesNotContain(f.Core.Errors, e => !e.StartsWith("There is no Localization module", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_start_with_everything_decided_asks_nothing()
    {
        using var f = new PrivacyFixture(PrivacyFixture.ShippedViews + SavedStore);
        foreach (var type in new[] { ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.Over16YearsOld })
        {
            SavedSettings.SetInt("consent_status_" + type, 1);
        }

        // The device answer below is also Granted, so it equals the stored 1 and raises no change.
        // A stored 2 would add an event and break the empty Changes check.
        SavedSettings.SetInt("consent_status_AdvertisingIdentifier", 1);
        var service = f.StartAnswered();
        // Starting answers the first device request; the automatic ask sends another and would
        // stay open without this second answer.
        f.Library.Answer(limitTracking: false);

        Assert.True(service.AutomaticAsk.IsCompletedSuccessfully);
        Assert.Empty(f.Popup.Shown);
        Assert.Empty(f.Changes);
        Assert.Equal(0, CountingStatusStore.Saves);
    }

    /// <summary>
    /// Numbers on both sides of the valid range are tried. The -1 row matters because -1 is also
    /// what the tests read for a missing key: here it is really stored, so it must still give the
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(ConsentType.Analytics, 5)]
    [InlineData(ConsentType.PrivacyPolicy, -1)]
    [InlineData(ConsentType.Over16YearsOld, 3)]
    public void A_stored_number_that_is_no_status_reads_as_unknown_with_one_warning_and_the_pop_up_asks_again(ConsentType damaged, int stored)
    {
        using var f = new PrivacyFixture(PrivacyFixture.ShippedViews + SavedStore);
        foreach (var type in new[] { ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.Over16YearsOld })
        {
            // The other types are set to Granted, which leaves the damaged one as the only reason
            // for the pop-up to appear.
            SavedSettings.SetInt("consent_status_" + type, type == damaged ? stored : 1);
        }

        SavedSettings.SetInt("consent_status_AdvertisingIdentifier", 1);
        var service = f.StartAnswered();
        f.Library.Answer(limitTracking: false);
        f.Core.Engine.Host.Step();

        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(damaged));
        Assert.Single(f.Popup.Shown);
        // The status is read during start-up and again just above, yet exactly one matching
        // warning is allowed, so repeated reads must not repeat it.
        Assert.Single(f.Core.Warnings, w => w.Contains($"stored {damaged} consent status {stored}", StringComparison.Ordinal));

        ScriptedPrivacyPopup.Close();
        f.Core.Engine.Host.Step(2);
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(damaged));
        // The answer overwrites the damaged number, so a later start would find a valid status.
        Assert.Equal(1, PrivacyFixture.Saved(damaged));
    }

    /// <summary>
    /// Each row gives the views fragment, the expected journal entries and the expected start of an
    /// error, or null. In the first row Profiling is undecided too, but its entry has
    /// askForConsentAutomatically set to false, so only the view for types 3 (PrivacyPolicy and
    /// Analytics) is shown.
    /// </summary>
    public static TheoryData<string, string[], string?> AutomaticAsks => new()
    {
        {
            """
            "consentTypeViewConfigurations": [
              {"consentType": 4, "consentViewTypeName": "Maltrove.Tests.Consent.ProfilingViewA", "askForConsentAutomatically": false},
              {"consentType": 3, "consentViewTypeName": "Maltrove.Tests.Consent.PolicyAndAnalyticsView", "askForConsentAutomatically": true}
            ],
            """,
            ["PolicyAndAnalyticsView:PrivacyPolicy=Unknown,Analytics=Unknown"], null
        },
        {
            // Without a list of entries every undecided type is asked, and no view can ask them.
            string.Empty, [], "ConsentService AskForConsentAsync unable to ask for consent of type 'PrivacyPolicy, Analytics, Profiling, Over16YearsOld'."
        },
    };

    [Theory]
    [MemberData(nameof(AutomaticAsks))]
    public void The_start_asks_only_for_the_undecided_types_of_the_automatic_entries(string views, string[] shown, string? error)
    {
        using var f = new PrivacyFixture(views + SavedStore);
        // The device's answer decides the advertising identifier, which is why the error in the
        // second row lists the four other types and not that one.
        var service = f.StartAnswered();

        Assert.True(service.AutomaticAsk.IsCompletedSuccessfully);
        Assert.Equal(shown, ViewJournal.Shown);
        Assert.Equal(error is not null, f.Core.Errors.Any(e => error is not null && e.StartsWith(error, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The rows are no type, all types, two types combined, and a single bit that belongs to no
    /// type. The last shows that having one bit set is not enough.
    /// </summary>
    [Theory]
    [InlineData(ConsentType.None)]
    [InlineData(ConsentType.All)]
    [InlineData(ConsentType.PrivacyPolicy | ConsentType.Analytics)]
    [InlineData((ConsentType)32)]
    public void A_status_read_takes_one_single_type_only(ConsentType mask)
    {
        using var f = new PrivacyFixture(SavedStore);
        var service = f.StartAnswered();
        // Both types are stored as Granted, so Unknown for their combined mask can only come from
        // refusing the mask, not from a missing value.
        SavedSettings.SetInt("consent_status_PrivacyPolicy", 1);
        SavedSettings.SetInt("consent_status_Analytics", 1);

        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(mask));
        Assert.Contains("ConsentService GetConsentStatus invalid 'consentType'. GetConsentStatus method does not support 'consentType' parameter in form of bitmask.", f.Core.Warnings);
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.Analytics));
    }

    /// <summary>
    /// The third column is what remains of the mask once the supported types 1 and 2 are taken out.
    /// For 33, which is 32 + 1, PrivacyPolicy is supported and 32 remains; it has no name, so the
    /// message shows the number.
    /// </summary>
    public static TheoryData<string, ConsentType, string> UnsupportedAsks => new()
    {
        { "one type missing", ConsentType.Analytics | ConsentType.Profiling, "'Profiling'. Supported consent types are 'PrivacyPolicy, Analytics'" },
        { "every type", ConsentType.All, "'Profiling, AdvertisingIdentifier, Over16YearsOld'. Supported consent types are 'PrivacyPolicy, Analytics'" },
        { "a bit no type has", (ConsentType)33, "'32'. Supported" },
    };

    [Theory]
    [MemberData(nameof(UnsupportedAsks))]
    public void An_ask_for_a_type_without_a_view_answers_the_error_and_changes_nothing(string what, ConsentType mask, string named)
    {
        using var f = new PrivacyFixture("""
            "consentTypeViewConfigurations": [{"consentType": 3, "consentViewTypeName": "Maltrove.Tests.Consent.PolicyAndAnalyticsView"}],
            """ + SavedStore);
        var service = f.StartAnswered();

        // One unsupported type refuses the whole ask. In the first row Analytics has a view, but
        // it is not shown either and its status stays unwritten.
        var result = f.Await(service.AskForConsentAsync(mask));

        Assert.Equal("Unable to ask for consent. Unsupported consent type.", result.Error);
        Assert.Null(result.ConsentsStates);
        Assert.Single(f.Core.Errors, e => e.StartsWith("ConsentService AskForConsentAsync unable to ask for consent of type " + named, StringComparison.Ordinal)
            && e.EndsWith(". Configure consent views for missing types in 'ConsentConfigNode'.", StringComparison.Ordinal));
        Assert.Empty(ViewJournal.Shown);
        Assert.Empty(f.Changes);
        Assert.Equal(-1, PrivacyFixture.Saved(ConsentType.Analytics));
        // The label only tells the rows apart in the test output.
        Assert.NotNull(what);
    }

    [Fact]
    public void A_later_view_failing_after_an_earlier_success_leaves_every_status_as_it_was()
    {
        // The age view stands first in the configuration but is shown second, as the journal below
        // confirms: priority goes before configuration order. That puts the failure after a view
        // that has already succeeded.
        using var f = new PrivacyFixture("""
            "consentTypeViewConfigurations": [
              {"consentType": 16, "consentViewTypeName": "Maltrove.Tests.Consent.RefusingAgeView"},
              {"consentType": 3, "consentViewTypeName": "Maltrove.Tests.Consent.PolicyAndAnalyticsView"}
            ],
            """ + SavedStore);
        var service = f.StartAnswered();

        var result = f.Await(service.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Over16YearsOld));

        Assert.Equal("closed without an answer", result.Error);
        Assert.Equal(["PolicyAndAnalyticsView:PrivacyPolicy=Unknown,Analytics=Unknown", "RefusingAgeView:Over16YearsOld=Unknown"], ViewJournal.Shown);
        // The answers of the first view are held back until the last view has succeeded. Applying
        // them view by view would leave PrivacyPolicy granted here although the ask as a whole
        // failed.
        Assert.Empty(f.Changes);
        Assert.Equal(0, CountingStatusStore.Saves);
        Assert.Equal(-1, PrivacyFixture.Saved(ConsentType.PrivacyPolicy));
    }

    [Fact]
    public void An_ask_for_one_type_shows_the_view_every_type_configured_for_it_and_applies_all_answers()
    {
        using var f = new PrivacyFixture("""
            "consentTypeViewConfigurations": [{"consentType": 3, "consentViewTypeName": "Maltrove.Tests.Consent.PolicyAndAnalyticsView"}],
            """ + SavedStore);
        var service = f.StartAnswered();
        // PrivacyPolicy starts as Denied and is not part of the ask. The view covers both types,
        // so it is handed the old status, asks again, and its Granted replaces the 2.
        SavedSettings.SetInt("consent_status_PrivacyPolicy", 2);

        var result = f.Await(service.AskForConsentAsync(ConsentType.Analytics));

        // The result lists what the view answered, not only the type that was asked for.
        Assert.Equal([new ConsentState(ConsentType.PrivacyPolicy, ConsentStatus.Granted), new ConsentState(ConsentType.Analytics, ConsentStatus.Granted)], result.ConsentsStates);
        Assert.Equal(["PolicyAndAnalyticsView:PrivacyPolicy=Denied,Analytics=Unknown"], ViewJournal.Shown);
        Assert.Equal(["PrivacyPolicy=Granted", "Analytics=Granted"], f.Changes);
        Assert.Contains("ConsentService ApplyConsentStatusChange consent type 'PrivacyPolicy' status changed from 'Denied' to 'Granted'.", f.Core.Infos);
    }

    /// <summary>
    /// The same two views run in both orders, so an ordering by type name would fail one of the
    /// rows.
    /// </summary>
    [Theory]
    [InlineData("Maltrove.Tests.Consent.ProfilingViewA", "Maltrove.Tests.Consent.ProfilingViewB")]
    [InlineData("Maltrove.Tests.Consent.ProfilingViewB", "Maltrove.Tests.Consent.ProfilingViewA")]
    public void Views_of_equal_priority_ask_in_configuration_order(string first, string second)
    {
        // With two dollar signs a single brace is plain JSON text and only double braces insert a
        // value. The PrivacyPolicy view is listed last yet expected first, so the tie concerns the
        // two Profiling views alone.
        using var f = new PrivacyFixture($$"""
            "consentTypeViewConfigurations": [
              {"consentType": 4, "consentViewTypeName": "{{first}}"},
              {"consentType": 4, "consentViewTypeName": "{{second}}"},
              {"consentType": 1, "consentViewTypeName": "Maltrove.Tests.Consent.PolicyAndAnalyticsView"}
            ],
            """ + SavedStore);
        var service = f.StartAnswered();

        _ = f.Await(service.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Profiling));

        // Both sides are cut to the bare class name: the text after the last dot of the configured
        // name, and the text before the colon of a journal entry such as
        // "PolicyAndAnalyticsView:PrivacyPolicy=Unknown".
        Assert.Equal(["PolicyAndAnalyticsView", first[(first.LastIndexOf('.') + 1)..], second[(second.LastIndexOf('.') + 1)..]], ViewJournal.Shown.Select(s => s[..s.IndexOf(':')]));
    }

    [Fact]
    public void A_view_configured_for_types_it_cannot_ask_is_a_configuration_error()
    {
        // The entry claims types 3 for a view that cannot ask for Analytics. The ask gets past the
        // check for unsupported types because of that claim, and is stopped by comparing the types
        // with the view itself.
        using var f = new PrivacyFixture("""
            "consentTypeViewConfigurations": [{"consentType": 3, "consentViewTypeName": "Maltrove.Tests.Consent.PolicyOnlyView"}],
            """ + SavedStore);
        var service = f.StartAnswered();

        var result = f.Await(service.AskForConsentAsync(ConsentType.Analytics));

        Assert.Equal("Configuration error. Invalid consent type for view.", result.Error);
        Assert.Contains("ConsentService AskForConsentAsync 'PolicyOnlyView' does not support consent types 'Analytics'. Asking for consent type 'Analytics' failed. Fix configuration in 'ConsentConfigNode'.", f.Core.Errors);
        // The mismatch has to be found before the view is shown, so the player sees nothing.
        Assert.Empty(ViewJournal.Shown);
    }

    [Fact]
    public void Setting_a_status_writes_every_type_of_the_mask_and_raises_nothing()
    {
        using var f = new PrivacyFixture(SavedStore);
        var service = f.StartAnswered();

        service.SetConsentStatus(ConsentType.PrivacyPolicy | ConsentType.Analytics, ConsentStatus.Denied);
        service.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);

        Assert.Equal(2, PrivacyFixture.Saved(ConsentType.PrivacyPolicy));
        Assert.Equal(2, PrivacyFixture.Saved(ConsentType.Analytics));
        // Setting Denied leaves the stored 1 (Granted) in place: on Android this status follows
        // the device, and the call only logs the warning checked below.
        Assert.Equal(1, PrivacyFixture.Saved(ConsentType.AdvertisingIdentifier));

        // Only the types of the mask are written: the others keep what they had (nothing here).
        Assert.Equal(-1, PrivacyFixture.Saved(ConsentType.Profiling));
        Assert.Equal(-1, PrivacyFixture.Saved(ConsentType.Over16YearsOld));
        Assert.Contains("You can't set advertising identifier consent status on Android. This action will have no effect!", f.Core.Warnings);
        Assert.Empty(f.Changes);
        // SetConsentStatus writes the values but does not save the store; among these tests the
        // save belongs to answers applied by an ask.
        Assert.Equal(0, CountingStatusStore.Saves);
    }

    [Fact]
    public void The_saved_settings_store_writes_the_file_at_once_when_asked_to_save()
    {
        using var f = new PrivacyFixture(SavedStore);
        // Uses the real store directly, since the question is what reaches the disk and not how
        // often a save is requested.
        var store = new Maltrove.Privacy.Data.SavedSettingsConsentStatusData();
        var file = f.Core.Engine.Host.Runtime.GetModule<SavedSettingsStore>().FilePath;

        store.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);
        // Reading Result without stepping the host means the save has to finish without another
        // frame; one that needed a frame would block here.
        Assert.True(store.SaveConsentStatuses().Result);

        // No frame has ended: the answer is on disk because the store saved it.
        Assert.Contains("consent_status_Analytics", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void Flag_masks_of_the_consent_node_read_back_as_written()
    {
        using var f = new PrivacyFixture(PrivacyFixture.ShippedViews + SavedStore);
        var service = f.StartAnswered();
        var node = global::Core.Config!.GetDeserializedPropertyTree<Maltrove.Privacy.Configuration.ConsentConfigNode>("consent")!;

        // 23 is 1 + 2 + 4 + 16, the four types of the pop-up. The advertising identifier's 8
        // completes the mask to 31, which is All.
        Assert.Equal((ConsentType)23, node.consentTypeViewConfigurations![0].consentType);
        Assert.Equal(ConsentType.All, service.SupportedConsentTypes);
    }

    [Fact]
    public void Without_the_consent_node_nothing_is_asked_or_stored()
    {
        using var f = new PrivacyFixture(SavedStore);
        // The node is removed, the text replaced and the cache reset before the service starts.
        // Without the reset a later load could still be served from the cached configuration.
        global::Core.Config?.RemovePropertyTree("consent");
        f.Core.Engine.UseConfigText("{}");
        Maltrove.Config.ConfigTools.ResetConfigCache();
        var service = f.StartAnswered();

        Assert.Contains("'ConsentConfigNode' is not set up. This is required for ConsentService to work.", f.Core.Errors);
        Assert.Equal(0, f.Library.Requests);
        Assert.Equal("Unable to ask for consent. Unsupported consent type.", f.Await(service.AskForConsentAsync(ConsentType.PrivacyPolicy)).Error);
        // Without the node the write is dropped, which the -1 below shows, and the call still
        // returns normally.
        service.SetConsentStatus(ConsentType.PrivacyPolicy, ConsentStatus.Granted);
        Assert.Equal(-1, PrivacyFixture.Saved(ConsentType.PrivacyPolicy));
    }

    [Fact]
    public void An_unknown_view_type_or_store_type_is_reported_and_its_types_stay_unsupported()
    {
        using var f = new PrivacyFixture("""
            "consentTypeViewConfigurations": [
              {"consentType": 1, "consentViewTypeName": "Maltrove.Tests.Consent.NoSuchView", "askForConsentAutomatically": true},
              {"consentType": 2, "consentViewTypeName": "", "askForConsentAutomatically": true}
            ],
            "consentStatusDataTypeName": "Maltrove.Tests.Consent.NoSuchStore"
            """);
        var service = f.StartAnswered();
        f.Library.Answer(limitTracking: false);

        Assert.Contains("ConsentService consent view type 'Maltrove.Tests.Consent.NoSuchView' not found. Check 'ConsentConfigNode'.", f.Core.Errors);
        Assert.Contains("ConsentStatusController could not create instance of 'Maltrove.Tests.Consent.NoSuchStore'. Consent statuses won't be saved. Check 'ConsentConfigNode'", f.Core.Errors);
        // Entries that yield no view add nothing to the supported types, so the automatic ask has
        // nothing to show and still completes.
        Assert.Equal(ConsentType.None, service.SupportedConsentTypes);
        Assert.True(service.AutomaticAsk.IsCompletedSuccessfully);
        // No store could be created, yet this status is known, because it comes from the device's
        // answer and not from the configured store.
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.AdvertisingIdentifier));
    }

    [Fact]
    public void A_failing_automatic_ask_is_logged_and_its_task_still_completes()
    {
        using var f = new PrivacyFixture(PrivacyFixture.ShippedViews + SavedStore);
        // Must happen before the start: with the pop-up's Java class gone, the automatic ask fails
        // when it tries to show the view.
        Gloamery.Platform.Java.JavaBridge.Unregister(PrivacyPolicyView.PopupJavaClassName);
        var service = f.StartAnswered();
        f.Library.Answer(limitTracking: true);

        // The failure ends in the log and not in the task, so code that awaits AutomaticAsk at
        // start-up does not throw.
        Assert.True(service.AutomaticAsk.IsCompletedSuccessfully);
        Assert.Contains(f.Core.Errors, e => e.StartsWith("ConsentService AskForConsentAutomatically failed: ", StringComparison.Ordinal) && e.Contains(PrivacyPolicyView.PopupJavaClassName, StringComparison.Ordinal));
        // The receiver registered for the pop-up's callbacks must be gone after the failure, or it
        // would stay behind under its name with no pop-up to serve.
        Assert.Null(Maltrove.Native.NativeProxyUtility.GetNativeProxy<PrivacyPolicyViewController>(PrivacyPolicyView.ReceiverName));
    }

    [Fact]
    public void A_subscriber_that_throws_does_not_keep_the_others_or_the_remaining_statuses_from_their_change()
    {
        using var f = new PrivacyFixture("""
            "consentTypeViewConfigurations": [{"consentType": 3, "consentViewTypeName": "Maltrove.Tests.Consent.PolicyAndAnalyticsView"}],
            """ + SavedStore);
        var service = f.StartAnswered();
        // Throws on every change event. The ask names one type but its view answers two, so the
        // handler runs twice, which gives the two logged errors counted at the end.
        service.ConsentStatusChanged += (_, _) => throw new InvalidOperationException("listener broke");

        var result = f.Await(service.AskForConsentAsync(ConsentType.PrivacyPolicy));

        // A broken listener is not a failed ask: the result is still a success, and the second
        // status is both reported to the fixture's own listener and stored.
        Assert.False(result.IsFailure);
        Assert.Equal(["PrivacyPolicy=Granted", "Analytics=Granted"], f.Changes);
        Assert.Equal(1, PrivacyFixture.Saved(ConsentType.Analytics));
        Assert.Equal(2, f.Core.Errors.Count(e => e.Contains("listener broke", StringComparison.Ordinal)));
    }
}
