/*
 * Drives the remote-configuration bridge by hand: the test fills the entries the fake library will
 * list, then invokes the listener methods the library would call. Answers given on the main thread
 * take effect at once, while those from a worker wait for the next frame step. The tests watch the
 * service's flags, its map and its events, which have to agree after each answer. Handlers are
 * attached before the answer is invoked, since an event is not repeated for late subscribers.
 */
using Maltrove.Firebase;
using Maltrove.Utility;
using Xunit;

namespace Maltrove.Tests.Bridges;

public sealed class RemoteConfigBridgeTests
{
    [Fact]
    public void Start_up_asks_the_library_to_initialise_and_its_answer_is_announced()
    {
        using var f = new BridgeFixture();
        var service = global::Core.GetService<IFirebaseRemoteConfigService>()!;
        var announced = 0;
        service.FirebaseRemoteConfigInitializedSuccessful += () => announced++;

        Assert.Equal([true], f.Results);
        // The listener has to be set before initialize, or the answer could arrive with nobody to
        // hear it. Start-up itself fetches nothing.
        Assert.Equal(["getInstance()", "setEngineProxyListener(listener)", "initialize(3600)"], f.Device.RemoteConfig);
        Assert.False(service.IsRemoteConfigInitialized);
        Assert.False(service.IsRemoteConfigLoaded);
        Assert.Empty(service.RemoteConfig);

        f.RemoteListener.Invoke("OnInitializeSucceeded");
        Assert.True(service.IsRemoteConfigInitialized);
        Assert.Equal(1, announced);
    }

    /// <summary>
    /// Traced through the four answers: A=1,B=2 is loaded; B=3 alone replaces it, so A is gone; the
    /// failure leaves B=3 although the library now lists C; the empty success clears the map and
    /// the loaded flag, but is still raised as a success.
    /// </summary>
    [Fact]
    public void Each_success_replaces_the_map_in_full_an_empty_one_leaves_it_unloaded_and_a_failure_keeps_it()
    {
        using var f = new BridgeFixture();
        var service = global::Core.GetService<IFirebaseRemoteConfigService>()!;
        var outcomes = new List<string>();
        service.RemoteConfigLoadingSucceeded += map => outcomes.Add("ok:" + string.Join(",", map.Select(e => e.Key + "=" + e.Value)));
        service.RemoteConfigLoadingFailed += () => outcomes.Add("failed");

        // The entries must be in place before the listener is invoked, because the bridge reads
        // them when the answer arrives. The fetch call itself only adds to the record that is
        // counted at the end.
        void Answer(string answer, params (string, string)[] entries)
        {
            f.Device.RemoteEntries.Clear();
            f.Device.RemoteEntries.AddRange(entries.Select(e => ((string?)e.Item1, (string?)e.Item2)));
            service.FetchRemoteConfig();
            f.RemoteListener.Invoke(answer);
        }

        Answer("OnFetchSucceeded", ("A", "1"), ("B", "2"));
        Assert.True(service.IsRemoteConfigLoaded);
        Answer("OnFetchSucceeded", ("B", "3"));
        Assert.Equal(["B"], service.RemoteConfig.Keys);
        Answer("OnFetchFailed", ("C", "ignored"));
        Assert.Equal("3", service.RemoteConfig["B"]);
        Answer("OnFetchSucceeded");
        Assert.False(service.IsRemoteConfigLoaded);
        Assert.Empty(service.RemoteConfig);

        Assert.Equal(["ok:A=1,B=2", "ok:B=3", "failed", "ok:"], outcomes);
        Assert.Equal(4, f.Device.RemoteConfig.Count(c => c == "fetch()"));
    }

    [Fact]
    public void A_key_listed_twice_keeps_its_last_value_with_a_warning_and_the_success_is_raised_once()
    {
        using var f = new BridgeFixture();
        var service = global::Core.GetService<IFirebaseRemoteConfigService>()!;
        var successes = 0;
        service.RemoteConfigLoadingSucceeded += _ => successes++;
        // A comes twice with B between, so the later value 2 must win without disturbing B.
        f.Device.RemoteEntries.AddRange([("A", "1"), ("B", "x"), ("A", "2")]);

        f.RemoteListener.Invoke("OnFetchSucceeded");

        Assert.Equal(1, successes);
        Assert.Equal("2", service.RemoteConfig["A"]);
        Assert.Equal("x", service.RemoteConfig["B"]);
        Assert.Single(f.Core.Warnings, w => w.Contains("'A' more than once", StringComparison.Ordinal));
    }

    /// <summary>
    /// The new entries have to be read completely before the old map is given up. C and D replace A
    /// and B in the library, but reading breaks, so neither new key may show and only the failure
    /// event is raised.
    /// </summary>
    [Fact]
    public void A_list_that_breaks_while_being_read_counts_as_a_failed_fetch_and_leaves_the_old_values_whole()
    {
        using var f = new BridgeFixture();
        var service = global::Core.GetService<IFirebaseRemoteConfigService>()!;
        f.Device.RemoteEntries.AddRange([("A", "1"), ("B", "2")]);
        f.RemoteListener.Invoke("OnFetchSucceeded");
        var outcomes = new List<string>();
        service.RemoteConfigLoadingSucceeded += _ => outcomes.Add("ok");
        service.RemoteConfigLoadingFailed += () => outcomes.Add("failed");

        f.Device.RemoteEntries.Clear();
        f.Device.RemoteEntries.AddRange([("C", "3"), ("D", "4")]);
        f.Device.BrokenEntry = 1;
        f.RemoteListener.Invoke("OnFetchSucceeded");

        Assert.Equal(["failed"], outcomes);
        // Sorted because a map's key order is not part of what is checked.
        Assert.Equal(["A", "B"], service.RemoteConfig.Keys.Order());
        Assert.Contains(f.Core.Errors, e => e.Contains("entry 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Answers_from_a_worker_thread_are_applied_only_at_the_next_main_thread_drain()
    {
        using var f = new BridgeFixture();
        var service = global::Core.GetService<IFirebaseRemoteConfigService>()!;
        var events = new List<string>();
        service.FirebaseRemoteConfigInitializedSuccessful += () => events.Add("initialized:" + ThreadUtility.IsMainThread);
        service.RemoteConfigLoadingSucceeded += _ => events.Add("loaded:" + ThreadUtility.IsMainThread);
        f.Device.RemoteEntries.Add(("A", "1"));

        // The worker has finished when FromWorker returns, so the empty results below show that
        // the answers are waiting, not that they are still on their way.
        BridgeFixture.FromWorker(() =>
        {
            f.RemoteListener.Invoke("OnInitializeSucceeded");
            f.RemoteListener.Invoke("OnFetchSucceeded");
        });
        Assert.False(service.IsRemoteConfigInitialized);
        Assert.Empty(service.RemoteConfig);
        Assert.Empty(events);

        // One step applies both answers, in the order they came and on the main thread.
        f.Step();
        Assert.Equal(["initialized:True", "loaded:True"], events);
        Assert.Equal("1", service.RemoteConfig["A"]);
    }

    [Fact]
    public void A_stopped_service_fails_a_fetch_at_once_and_ignores_late_answers()
    {
        using var f = new BridgeFixture();
        var service = global::Core.GetService<IFirebaseRemoteConfigService>()!;
        // Kept before the shut-down, since RemoteListener throws when no listener is set; invoking
        // it later plays an answer that arrives too late.
        var listener = f.RemoteListener;
        global::Core.ShutDown(false);
        var outcomes = new List<string>();
        service.RemoteConfigLoadingFailed += () => outcomes.Add("failed");
        service.FirebaseRemoteConfigInitializedSuccessful += () => outcomes.Add("initialized");

        // No frame is stepped here, so the failure must be raised within the call itself;
        // otherwise a caller waiting on a stopped service would hear nothing.
        service.FetchRemoteConfig();
        listener.Invoke("OnInitializeSucceeded");

        Assert.Equal(["failed"], outcomes);
        Assert.False(service.IsRemoteConfigInitialized);
    }
}
