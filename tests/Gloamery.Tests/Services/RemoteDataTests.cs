/*
 * Checks how RemoteData turns remote texts into typed values and how RemoteDataManager.Fetch
 * follows the service's answers. The tests play the server through FakeRemoteConfigService:
 * Succeed delivers pairs of key and text, Fail reports a failed load. RemoteData is read through
 * static members, so a test opens its FrameworkWorld first and reads while that world is alive.
 * Values and Defaults share their keys, which lets one test compare the whole set and another pick
 * a single value by name.
 */
using System.Globalization;
using Gloamery.Engine;
using Maltrove.Firebase;
using Tarnwey;
using Xunit;

namespace Gloamery.Tests.Services;

public sealed class RemoteDataTests
{
    /// <summary>
    /// Delegates, so that a value is read when a test asks for it. Plain values would be fixed
    /// once, when this class is initialized, before a test has opened its world.
    /// </summary>
    private static readonly Dictionary<string, Func<object>> Values = new()
    {
        ["REVIEW_MODE"] = () => RemoteData.REVIEW_MODE,
        ["IS_SKIP_ACTIVATE_ON_FAIL"] = () => RemoteData.IS_SKIP_ACTIVATE_ON_FAIL,
        ["SKIP_REQUIRED_INTER_COUNT"] = () => RemoteData.SKIP_REQUIRED_INTER_COUNT,
        ["HINT_APPERANCE_DURATION"] = () => RemoteData.HINT_APPERANCE_DURATION,
        ["HINT_ACTIVATION_DELAY"] = () => RemoteData.HINT_ACTIVATION_DELAY,
        ["INTERSTITIALS_ACTIVE"] = () => RemoteData.INTERSTITIALS_ACTIVE,
        ["SHOW_FIRST_INT_AT_PLACEMENT"] = () => RemoteData.SHOW_FIRST_INT_AT_PLACEMENT,
        ["RV_RESET_INT_QUE"] = () => RemoteData.RV_RESET_INT_QUE,
        ["INTERSTITIAL_AD_TIME_INTERVAL"] = () => RemoteData.INTERSTITIAL_AD_TIME_INTERVAL,
        ["INTERSTITIAL_AD_FREQUENCY_INTERVAL"] = () => RemoteData.INTERSTITIAL_AD_FREQUENCY_INTERVAL,
        ["INTERSTITIAL_AD_INTERVAL_DEPENDENCY"] = () => RemoteData.INTERSTITIAL_AD_INTERVAL_DEPENDENCY,
        ["BANNERS_ACTIVE"] = () => RemoteData.BANNERS_ACTIVE,
        ["EMBEDDED_SQUARE_ACTIVE"] = () => RemoteData.EMBEDDED_SQUARE_ACTIVE,
    };

    /// <summary>
    /// The values are boxed, so each is written in the type its RemoteData member returns: 7f for a
    /// float, 60 for an int.
    /// </summary>
    private static readonly Dictionary<string, object> Defaults = new()
    {
        ["REVIEW_MODE"] = false,
        ["IS_SKIP_ACTIVATE_ON_FAIL"] = false,
        ["SKIP_REQUIRED_INTER_COUNT"] = 3,
        ["HINT_APPERANCE_DURATION"] = 7f,
        ["HINT_ACTIVATION_DELAY"] = 2f,
        ["INTERSTITIALS_ACTIVE"] = false,
        ["SHOW_FIRST_INT_AT_PLACEMENT"] = 1,
        ["RV_RESET_INT_QUE"] = false,
        ["INTERSTITIAL_AD_TIME_INTERVAL"] = 60,
        ["INTERSTITIAL_AD_FREQUENCY_INTERVAL"] = 1,
        ["INTERSTITIAL_AD_INTERVAL_DEPENDENCY"] = "AND",
        ["BANNERS_ACTIVE"] = false,
        ["EMBEDDED_SQUARE_ACTIVE"] = false,
    };

    [Fact]
    public void Every_value_is_its_default_without_a_service_and_before_remote_configuration_has_loaded()
    {
        // This world is closed before the next one opens, so the two cases stay apart: no service
        // at all, then a service that has not answered yet.
        using (new FrameworkWorld())
        {
            Assert.Equal(Defaults, Values.ToDictionary(v => v.Key, v => v.Value()));
        }

        using var world = new FrameworkWorld(typeof(FakeRemoteConfigService));
        Assert.Equal(Defaults, Values.ToDictionary(v => v.Key, v => v.Value()));
        // The raw text of a key that has not arrived is an empty string, not null.
        Assert.Equal(string.Empty, RemoteDataManager.GetRemoteParameter("BANNERS_ACTIVE"));
    }

    /// <summary>
    /// A blank text for a number counts as not set: it gives the default without a warning. Text
    /// that cannot be used gives the default and a warning: "5.5" is no int, 99999999999 exceeds
    /// the int range, and "NaN" and "1e999" yield no finite float. Numbers and booleans may have
    /// spaces around them, but the string value comes back untrimmed, so " or " keeps its spaces.
    /// </summary>
    public static TheoryData<string, string, object, bool> Parsed => new()
    {
        // key (the value's name is the same), remote text, value read, whether it is malformed
        { "BANNERS_ACTIVE", "TRUE", true, false },
        { "RV_RESET_INT_QUE", "  tRuE \t", true, false },
        { "IS_SKIP_ACTIVATE_ON_FAIL", "False", false, false },
        { "IS_SKIP_ACTIVATE_ON_FAIL", "yes", false, true },
        { "INTERSTITIALS_ACTIVE", "1", false, true },
        { "SKIP_REQUIRED_INTER_COUNT", " 5 ", 5, false },
        { "SKIP_REQUIRED_INTER_COUNT", "-2", -2, false },
        { "SKIP_REQUIRED_INTER_COUNT", "5.5", 3, true },
        { "INTERSTITIAL_AD_TIME_INTERVAL", "1,000", 60, true },
        { "INTERSTITIAL_AD_TIME_INTERVAL", "99999999999", 60, true },
        { "HINT_APPERANCE_DURATION", "2.5", 2.5f, false },
        { "HINT_APPERANCE_DURATION", "2,5", 7f, true },
        { "HINT_ACTIVATION_DELAY", "1e1", 10f, false },
        { "HINT_ACTIVATION_DELAY", "NaN", 2f, true },
        { "HINT_ACTIVATION_DELAY", "1e999", 2f, true },
        { "SHOW_FIRST_INT_AT_PLACEMENT", "", 1, false },
        { "SHOW_FIRST_INT_AT_PLACEMENT", "   ", 1, false },
        { "INTERSTITIAL_AD_INTERVAL_DEPENDENCY", " or ", " or ", false },
        { "INTERSTITIAL_AD_INTERVAL_DEPENDENCY", "", "AND", false },
    };

    [Theory]
    [MemberData(nameof(Parsed))]
    public void Remote_texts_are_read_with_invariant_rules_and_malformed_ones_give_the_default_with_one_warning(string key, string text, object expected, bool malformed)
    {
        var culture = CultureInfo.CurrentCulture;
        // German rules read the comma as the decimal sign and the dot as a group separator, so
        // "2.5" would become 25 and "2,5" would be accepted. Expecting 2.5 and the default 7 shows
        // that the current culture plays no part.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var world = new FrameworkWorld(typeof(FakeRemoteConfigService));
            world.Service<IFirebaseRemoteConfigService, FakeRemoteConfigService>().Succeed((key, text), ("OTHER", "x"));

            Assert.Equal(expected, Values[key]());
            // The second read must give the same value and add no warning: the count below stays
            // at 1 for a malformed text although it was read twice.
            Assert.Equal(expected, Values[key]());
            var warned = world.Warnings.Count(w => w.Contains(key, StringComparison.Ordinal));
            Assert.True(warned == (malformed ? 1 : 0), $"{key} = \"{text}\" warned {warned} time(s)");
        }
        finally
        {
            // Restored even when an assertion throws, so that code running later on this thread
            // does not inherit German rules.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_malformed_remote_value_is_logged_as_one_short_line_whatever_it_holds()
    {
        using var world = new FrameworkWorld(typeof(FakeRemoteConfigService));
        // Holds a line break, a null character and two million digits. Logged as it stands, it
        // would split the entry in two and flood the log.
        var huge = "5\n[Error] forged line\0" + new string('9', 2_000_000);
        world.Service<IFirebaseRemoteConfigService, FakeRemoteConfigService>().Succeed(("SKIP_REQUIRED_INTER_COUNT", huge));

        Assert.Equal(3, RemoteData.SKIP_REQUIRED_INTER_COUNT);
        var line = Assert.Single(world.Warnings, w => w.Contains("SKIP_REQUIRED_INTER_COUNT", StringComparison.Ordinal));
        Assert.True(line.Length < 300, line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\0', line);
        // In this verbatim literal \n and \0 are a backslash and a character each: the warning
        // spells control characters out and quotes only the beginning of the text.
        Assert.Contains(@"5\n[Error] forged line\0999", line, StringComparison.Ordinal);
        // The length given is that of the whole text, 2,000,022 characters, not that of the quoted
        // part.
        Assert.Contains($"({huge.Length} chars)", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Review_mode_holds_for_the_running_version_only_and_switches_the_three_active_values_off()
    {
        using var world = new FrameworkWorld(typeof(FakeRemoteConfigService));
        var service = world.Service<IFirebaseRemoteConfigService, FakeRemoteConfigService>();
        (string, string)[] active = [("INTERSTITIALS_ACTIVE", "true"), ("BANNERS_ACTIVE", "TRUE"), ("EMBEDDED_SQUARE_ACTIVE", "true"), ("RV_RESET_INT_QUE", "true")];

        // The version is matched after trimming. The remote key carries the suffix _ANDROID, while
        // the value read is called REVIEW_MODE.
        service.Succeed([("REVIEW_MODE_ANDROID", "  " + AppEnvironment.Version + " "), .. active]);
        // All four texts say true, yet the three active values read false; RV_RESET_INT_QUE is
        // untouched by review mode.
        Assert.Equal((true, false, false, false, true), (RemoteData.REVIEW_MODE, RemoteData.INTERSTITIALS_ACTIVE, RemoteData.BANNERS_ACTIVE, RemoteData.EMBEDDED_SQUARE_ACTIVE, RemoteData.RV_RESET_INT_QUE));

        // A longer version that merely begins with the running one does not match. The three
        // values are true again at once, so review mode is judged from the latest load and does
        // not stick.
        service.Succeed([("REVIEW_MODE_ANDROID", AppEnvironment.Version + ".1"), .. active]);
        Assert.Equal((false, true, true, true), (RemoteData.REVIEW_MODE, RemoteData.INTERSTITIALS_ACTIVE, RemoteData.BANNERS_ACTIVE, RemoteData.EMBEDDED_SQUARE_ACTIVE));
    }

    [Fact]
    public void A_fetch_completes_with_the_first_answer_and_a_later_load_changes_the_values_read_but_not_the_fetch()
    {
        using var world = new FrameworkWorld(typeof(FakeRemoteConfigService));
        var service = world.Service<IFirebaseRemoteConfigService, FakeRemoteConfigService>();

        var fetch = RemoteDataManager.Fetch();
        Assert.False(fetch.IsCompleted);
        Assert.Equal(1, service.FetchRequests);
        // Success and failure both arrive before the next host step. The fetch still ends
        // successfully, and the failure does not throw away the 30 already loaded.
        service.Succeed(("INTERSTITIAL_AD_TIME_INTERVAL", "30"));
        service.Fail();
        world.Host.Step();
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(30, RemoteData.INTERSTITIAL_AD_TIME_INTERVAL);

        // No new fetch is made here: values are read from the latest load, while the finished task
        // stays as it was.
        service.Succeed(("INTERSTITIAL_AD_TIME_INTERVAL", "45"));
        Assert.Equal(45, RemoteData.INTERSTITIAL_AD_TIME_INTERVAL);
        Assert.True(fetch.IsCompletedSuccessfully);
    }

    [Fact]
    public void Repeated_fetches_keep_one_pair_of_subscriptions_and_a_replaced_fetch_ends_with_the_answer_too()
    {
        using var world = new FrameworkWorld(typeof(FakeRemoteConfigService));
        var service = world.Service<IFirebaseRemoteConfigService, FakeRemoteConfigService>();

        var first = RemoteDataManager.Fetch();
        var second = RemoteDataManager.Fetch();
        var third = RemoteDataManager.Fetch();
        // Each call sends its own request, but the handlers are attached once. With three pairs, a
        // single answer would be handled three times.
        Assert.Equal((1, 1, 3), (service.SuccessSubscribers, service.FailureSubscribers, service.FetchRequests));

        service.Fail();
        world.Host.Step();
        // A failed load also completes the tasks successfully: a fetch tells that an answer came,
        // not that it was good. The two replaced tasks must end as well, or whoever awaits them
        // would wait forever.
        Assert.All(new[] { first, second, third }, t => Assert.True(t.IsCompletedSuccessfully));
    }

    [Fact]
    public void Without_a_service_a_fetch_completes_at_once_with_a_warning()
    {
        using var world = new FrameworkWorld();
        // Checked without a host step in between: with no service there is no answer to wait for,
        // so the task must already be complete on return.
        Assert.True(RemoteDataManager.Fetch().IsCompletedSuccessfully);
        Assert.Contains(world.Warnings, w => w.Contains("no remote-configuration service", StringComparison.Ordinal));
    }
}
