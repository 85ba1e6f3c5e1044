/*
 * Runs the static Core class through startup and checks what it reports. A CoreFixture is created
 * first in each startup test and gathers the journal, errors, warnings and infos that the asserts
 * read afterwards. Startup is entered by OnEngineLoaded with a list of assemblies, by a bare
 * Initialize, or by the fixture's Start with chosen service types. HeldRemoteConfigHandler is
 * picked by its type name in the configuration text and hands its callback to the test through a
 * static property. The worker theory covers ThreadUtility and shares nothing with startup but the
 * fixture.
 */
using Maltrove.Engine;
using Maltrove.Utility;
using Xunit;

namespace Maltrove.Tests.CoreServices;

public sealed class StartupTests
{
    [Fact]
    public void The_load_hook_starts_the_framework_from_the_shipped_configuration()
    {
        using var f = new CoreFixture();
        f.Engine.UseConfigText(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Core", "config.json")));
        // The scripted library, popup and locale have to be installed before OnEngineLoaded,
        // because the consent service has already made its first device request by the time that
        // call returns.
        var device = Consent.ScriptedAdvertisingLibrary.Install();
        Consent.ScriptedPrivacyPopup.Install();
        Consent.ScriptedLocale.Install("de", "DE");

        global::Core.OnEngineLoaded([typeof(global::Core).Assembly]);

        Assert.True(global::Core.IsInitialized);
        Assert.Equal(["WillInitialize", "InitializationSucceeded"], f.Journal);
        Assert.True(ThreadUtility.IsMainThread);
        Assert.IsType<EngineBehaviourHostService>(global::Core.EngineBehaviourHost);
        Assert.IsType<Initialization.PluginsRemoteConfigHandler>(global::Core.RemoteConfigHandler);
        Assert.Equal("de-DE", Metadata.SystemLocaleProvider.CultureInfo.Name);

        // The consent service started and asks the device for the advertising identifier first.
        Assert.IsType<Privacy.ConsentService>(global::Core.GetService<Privacy.IConsentService>());
        Assert.Equal(1, device.Requests);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Without_the_load_hook_the_container_says_how_to_give_it_the_program_assemblies()
    {
        using var f = new CoreFixture();
        var results = new List<bool>();
        global::Core.Initialize(results.Add);
        // One false, delivered before Initialize returns: failure reaches the caller through the
        // callback, not as an exception.
        Assert.Equal([false], results);
        Assert.Contains(f.Errors, e => e.Contains("Core.OnEngineLoaded", StringComparison.Ordinal));
    }

    [Fact]
    public void The_container_waits_for_the_remote_configuration_handler_when_asked()
    {
        using var f = new CoreFixture("""{"servicesFacade": {"waitForRemoteConfig": true, "remoteConfigHandlerTypeName": "Maltrove.Tests.CoreServices.HeldRemoteConfigHandler"}}""");
        var results = f.Start(typeof(PlainService));
        // Start has returned, yet no result has arrived, because the handler has stored its
        // callback without calling it.
        Assert.Empty(results);
        Assert.True(global::Core.IsInitializing);

        HeldRemoteConfigHandler.Release!();
        // A repeated completion must change nothing: results keeps its single true and
        // PlainService has one start entry.
        HeldRemoteConfigHandler.Release!();
        Assert.Equal([true], results);
        Assert.Equal(["PlainService"], f.Entries("start:"));
    }

    [Fact]
    public void A_handler_type_that_is_not_a_handler_is_refused_before_it_is_made()
    {
        using var f = new CoreFixture("""{"servicesFacade": {"remoteConfigHandlerTypeName": "Maltrove.Tests.CoreServices.PlainService"}}""");
        // Refusing the handler does not fail startup: the result is still true, with a null
        // handler and a logged error.
        Assert.Equal([true], f.Start(typeof(FakeConsentService)));
        Assert.Null(global::Core.RemoteConfigHandler);
        Assert.Equal(1, FakeServices.Constructions); // the consent service only
        Assert.Contains(f.Errors, e => e.Contains("Maltrove.Tests.CoreServices.PlainService", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second value is the text expected after "Result: " at the end of an info entry.
    /// </summary>
    public static TheoryData<string, string> WorkerResults => new()
    {
        { "fine", "Success" },
        { "throws", "Unexpected error" },
        { "cancelled", "Async task cancelled." },
    };

    [Theory]
    [MemberData(nameof(WorkerResults))]
    public void Worker_threads_report_their_result_and_never_throw_at_the_caller(string kind, string result)
    {
        using var f = new CoreFixture();
        var called = 0;
        var thread = kind switch
        {
            "fine" => ThreadUtility.RunMethodInThread(Fine, () => called++),
            "throws" => ThreadUtility.RunMethodInThread(Throws, () => called++),
            _ => ThreadUtility.RunMethodInThreadAsync(Cancelled, () => called++),
        };
        // Join makes the worker's increment of called visible here, so a plain int is enough; the
        // callback must have run before the thread ends.
        thread.Join();

        Assert.Equal(1, called);
        Assert.Contains(f.Infos, i => i.EndsWith("Result: " + result, StringComparison.Ordinal));
        // Cancellation is reported through its result text alone; an exception is also logged as
        // an error.
        Assert.Equal(kind == "throws", f.Errors.Any(e => e.StartsWith("Exception while executing thread:", StringComparison.Ordinal)));
    }

    private static void Fine()
    {
    }

    private static void Throws() => throw new InvalidOperationException("worker broke");

    /// <summary>
    /// Task.FromCanceled accepts only a token that is already cancelled, hence the true.
    /// </summary>
    private static Task Cancelled() => Task.FromCanceled(new CancellationToken(true));
}

internal sealed class HeldRemoteConfigHandler : Initialization.IRemoteConfigHandler
{
    /// <summary>
    /// Static because the handler is named by text, which leaves the test without the instance. It
    /// is null until Initialize runs.
    /// </summary>
    public static Action? Release { get; private set; }

    public void Initialize(Action? configDownloadedCallback) => Release = configDownloadedCallback;

    /// <summary>
    /// Completes at once, so shutdown is not held the way startup is.
    /// </summary>
    public void Deinitialize(Action? callback) => callback?.Invoke();
}
