using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop.Tests;

public sealed class RemoteConfigTests
{
    [Fact]
    public void A_fetch_reads_the_defaults_with_the_user_file_winning()
    {
        // The comment and the trailing comma belong to the test: the file is read leniently, and
        // the fetch must still succeed.
        using var s = new StandInScratch(defaults: "{\"A\": \"1\", \"B\": true, \"N\": 2.5, // comment\n}");
        StandInScratch.WriteFile(Path.Combine(s.Config, DesktopRemoteConfig.UserFileName), "{\"B\": \"user\", \"C\": \"new\"}");

        var (rc, listener) = Initialized(s);
        rc.Call("fetch");
        s.Host.Step(5);

        Assert.Equal("OnFetchSucceeded", listener.Calls.Last());
        // An overridden key keeps its place from the defaults and a new one goes to the end, so B
        // stays second and C comes last. Values arrive as text, the number 2.5 as "2.5".
        Assert.Equal(
            [("A", "1"), ("B", "user"), ("N", "2.5"), ("C", "new")],
            Read(rc));
    }

    /// <summary>
    /// Each row has one cause of failure; the third has a usable entry and fails by the setting
    /// alone.
    /// </summary>
    public static TheoryData<string?, string?, string, string> FailedFetches => new()
    {
        // defaults, user file, forced failure setting, why
        { "{}", null, "false", "no entries at all" },
        { null, null, "false", "no files" },
        { "{\"A\": \"1\"}", null, "true", "failure forced by the settings" },
    };

    [Theory]
    [MemberData(nameof(FailedFetches))]
    public void A_fetch_without_entries_or_forced_to_fail_answers_failure(string? defaults, string? user, string forced, string why)
    {
        using var s = new StandInScratch(new Dictionary<string, string> { ["remoteConfig.fetchFails"] = forced }, defaults);
        if (user is not null)
        {
            StandInScratch.WriteFile(Path.Combine(s.Config, DesktopRemoteConfig.UserFileName), user);
        }

        var (rc, listener) = Initialized(s);
        rc.Call("fetch");
        s.Host.Step(5);
        Assert.True(listener.Calls.Last() == "OnFetchFailed", why);
        Assert.Empty(Read(rc));
    }

    [Fact]
    public void A_malformed_user_file_is_reported_and_the_defaults_still_serve()
    {
        // The JSON breaks off after the key B, which the defaults hold too; B must still read
        // "true" below, so nothing of the broken file is merged.
        using var s = new StandInScratch();
        StandInScratch.WriteFile(Path.Combine(s.Config, DesktopRemoteConfig.UserFileName), "{\"B\": ");
        var (rc, listener) = Initialized(s);
        rc.Call("fetch");
        s.Host.Step(5);
        Assert.Equal("OnFetchSucceeded", listener.Calls.Last());
        Assert.Equal([("A", "1"), ("B", "true")], Read(rc));
        Assert.Contains(s.Errors, e => e.Contains(DesktopRemoteConfig.UserFileName, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"B\": \"x\",\n \"C\": \"\\udc00\"}", "line 2, column 7")]
    [InlineData("{\"\\ud800\": \"x\"}", "line 1, column 2")]
    public void An_escape_that_is_not_text_in_the_user_file_is_one_line_and_the_defaults_still_serve(string content, string place)
    {
        using var s = new StandInScratch();
        var path = Path.Combine(s.Config, DesktopRemoteConfig.UserFileName);
        StandInScratch.WriteFile(path, content);
        var (rc, listener) = Initialized(s);
        rc.Call("fetch");
        s.Host.Step(5);
        Assert.Equal("OnFetchSucceeded", listener.Calls.Last());
        // The first row also gives B a valid value, "x", yet the default "true" is served: one bad
        // escape discards the whole user file.
        Assert.Equal([("A", "1"), ("B", "true")], Read(rc));
        var error = Assert.Single(s.Errors);
        Assert.Contains($"{path} holds an escape that is not text at {place}", error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Fetch_before_initialisation_and_a_failed_initialisation_answer_failure()
    {
        using var s = new StandInScratch(new Dictionary<string, string> { ["remoteConfig.initializeFails"] = "true" });
        var listener = new RecordingListener(DesktopRemoteConfig.ListenerInterface);
        var rc = s.Instance(DesktopRemoteConfig.JavaClassName);
        rc.Call("setEngineProxyListener", listener);

        // Nothing is initialised yet, so the first failure answers this call; the second answers
        // initialize, which also reports through OnFetchFailed here.
        rc.Call("fetch");
        s.Host.Step(5);
        rc.Call("initialize", 3600);
        s.Host.Step(5);
        Assert.Equal(["OnFetchFailed", "OnFetchFailed"], listener.Calls);
    }

    [Fact]
    public void A_fetch_asked_for_while_initialisation_is_on_its_way_waits_for_it()
    {
        using var s = new StandInScratch();
        var listener = new RecordingListener(DesktopRemoteConfig.ListenerInterface);
        var rc = s.Instance(DesktopRemoteConfig.JavaClassName);
        rc.Call("setEngineProxyListener", listener);
        rc.Call("initialize", 3600);
        // No step separates the two calls, so the fetch comes in before initialisation has
        // answered; it is held and answered second.
        rc.Call("fetch");
        s.Host.Step(10);
        Assert.Equal(["OnInitializeSucceeded", "OnFetchSucceeded"], listener.Calls);
        Assert.Equal([("A", "1"), ("B", "true")], Read(rc));
    }

    [Fact]
    public void A_silent_stand_in_leaves_the_fetch_unanswered_until_told_to_answer()
    {
        using var s = new StandInScratch(new Dictionary<string, string> { ["remoteConfig.fetchSilent"] = "true" });
        var (rc, listener) = Initialized(s);
        rc.Call("fetch");
        s.Host.Step(30);
        Assert.Equal(["OnInitializeSucceeded"], listener.Calls);

        s.Libraries.RemoteConfig.AnswerSilentFetches();
        // Releasing the fetch does not call the listener directly; the answer still needs a later
        // step.
        Assert.Equal(["OnInitializeSucceeded"], listener.Calls);
        s.Host.Step(5);
        Assert.Equal(["OnInitializeSucceeded", "OnFetchSucceeded"], listener.Calls);
    }

    [Fact]
    public void An_empty_success_answers_success_with_no_values()
    {
        using var s = new StandInScratch(new Dictionary<string, string> { ["remoteConfig.emptySuccess"] = "true" });
        var (rc, listener) = Initialized(s);
        rc.Call("fetch");
        s.Host.Step(5);
        // The scratch's defaults hold A and B, so the empty list comes from the setting and not
        // from missing files.
        Assert.Equal("OnFetchSucceeded", listener.Calls.Last());
        Assert.Empty(Read(rc));
    }

    /// <summary>
    /// Needs settings that let initialisation succeed. It returns only once OnInitializeSucceeded
    /// is the sole recorded call, so a different last call later on is the answer to the test's own
    /// fetch.
    /// </summary>
    private static (JavaObject Rc, RecordingListener Listener) Initialized(StandInScratch s)
    {
        var listener = new RecordingListener(DesktopRemoteConfig.ListenerInterface);
        var rc = s.Instance(DesktopRemoteConfig.JavaClassName);
        rc.Call("setEngineProxyListener", listener);
        rc.Call("initialize", 3600);
        s.Host.Step(5);
        Assert.Equal(["OnInitializeSucceeded"], listener.Calls);
        return (rc, listener);
    }

    /// <summary>
    /// Walks the Java list by index and keeps its order, which the callers compare; key and value
    /// are read as fields with Get, not through method calls.
    /// </summary>
    private static List<(string, string)> Read(JavaObject rc)
    {
        var list = rc.Call<JavaObject>("getRemoteConfigs")!;
        var size = list.Call<int>("size");
        var entries = new List<(string, string)>();
        for (var i = 0; i < size; i++)
        {
            var entry = list.Call<JavaObject>("get", i)!;
            entries.Add((entry.Get<string>("key")!, entry.Get<string>("value")!));
        }

        return entries;
    }
}
