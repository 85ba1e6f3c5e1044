/*
 * Drives the Core container through whole life cycles: finding services, ordering them by their
 * declared dependencies, starting, failing, stopping and starting again. A test gives CoreFixture
 * a configuration text, passes the types to Start, then reads the results list, the journal and
 * the logged errors and warnings. With synchronous services the result is there when Start
 * returns; pending asynchronous ones hold it back until the test calls their stored callback. Core
 * is static, so each test needs its own fixture, whose constructor and Dispose reset it.
 */
using Maltrove.Engine;
using Maltrove.Input;
using Xunit;

namespace Maltrove.Tests.CoreServices;

public sealed class ServiceContainerTests
{
    [Fact]
    public void Without_configuration_the_defaults_resolve_and_start_in_dependency_order()
    {
        using var f = new CoreFixture();
        // The types are passed out of order on purpose. Analytics requires consent, consent
        // follows the host and the host follows the logger, which leaves exactly one valid order.
        var results = f.Start(typeof(FakeAnalyticsService), typeof(IFakeAbsent), typeof(FakeConsentService), typeof(IFakeHost), typeof(IFakeLogger));

        Assert.Empty(f.Errors);
        Assert.Equal([true], results);
        Assert.Equal(["FakeLoggerService", "FakeHostService", "FakeConsentService", "FakeAnalyticsService"], f.Entries("start:"));
        // Service lines contain a colon and container events do not, so this filter leaves just
        // the events.
        Assert.Equal(["WillInitialize", "InitializationSucceeded"], f.Journal.Where(j => !j.Contains(':', StringComparison.Ordinal)));
        Assert.True(global::Core.IsInitialized);
        Assert.False(global::Core.IsInitializing);
        Assert.Empty(f.Errors);
        // IFakeAbsent was among the types, so this also shows that a default that does not resolve
        // is passed over without a warning.
        Assert.Empty(f.Warnings);
        Assert.Contains("Will initialize service synchronously: IFakeHost", f.Infos);
        Assert.Contains("'Core' initialization finished with success.", f.Infos);
    }

    [Fact]
    public void The_real_framework_services_start_from_their_defaults_and_fill_the_core_properties()
    {
        using var f = new CoreFixture();
        // Looks for services in the framework's own assembly, not in a list of types, so none of
        // the fakes take part.
        global::Core.UseServiceAssemblies([typeof(global::Core).Assembly]);
        var results = new List<bool>();
        global::Core.Initialize(results.Add);

        Assert.Equal([true], results);
        Assert.IsType<EngineBehaviourHostService>(global::Core.EngineBehaviourHost);
        Assert.IsType<ActivityService>(global::Core.Activity);
        Assert.IsType<InputService>(global::Core.Input);
        Assert.Null(global::Core.States);
        Assert.Same(global::Core.EngineBehaviourHost, global::Core.GetService<IEngineBehaviourHostService>());

        // Only the consent service needs a node of its own to work; without one it says so.
        Assert.Equal(["'ConsentConfigNode' is not set up. This is required for ConsentService to work."], f.Errors);
    }

    [Fact]
    public void A_configured_type_wins_and_an_unknown_one_is_reported_and_left_out()
    {
        // One text covers both cases: the host is replaced by another valid class, the logger is
        // pointed at a class that does not exist.
        using var f = new CoreFixture("""{"servicesFacade": {"servicesConfig": {"fakeHostType": "Maltrove.Tests.CoreServices.OtherHostService", "fakeLoggerType": "Maltrove.Tests.CoreServices.Missing"}}}""");
        var results = f.Start(typeof(IFakeHost), typeof(IFakeLogger));

        // The start succeeds although IFakeLogger is marked to fail it: the mark concerns a
        // service whose initialization fails, and here none was created.
        Assert.Equal([true], results);
        Assert.Equal(["OtherHostService"], f.Entries("start:"));
        Assert.Single(f.Errors, e => e.StartsWith("The reflected type Maltrove.Tests.CoreServices.Missing was not found in Assembly.", StringComparison.Ordinal));
        Assert.Null(global::Core.GetService<IFakeLogger>());
    }

    [Fact]
    public void Dependencies_follow_required_and_after_declarations_including_obsolete_aliases_and_absent_targets()
    {
        using var f = new CoreFixture();
        var results = f.Start(typeof(AfterAliasService), typeof(FakeAnalyticsService), typeof(PlainService), typeof(FakeConsentService));

        Assert.Equal([true], results);
        var order = f.Entries("start:");
        Assert.Equal(4, order.Count);
        // The alias is not implemented by any class passed in, so this order holds only if it
        // leads to the service of its base interface.
        Assert.True(order.IndexOf("FakeConsentService") < order.IndexOf("AfterAliasService"), "obsolete alias orders after the service it names");
        Assert.True(order.IndexOf("FakeConsentService") < order.IndexOf("FakeAnalyticsService"), "required service starts first");
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Each row pairs a set of types with a part of the expected error. A duplicate is worded
    /// differently when another service requires the type: with FakeAnalyticsService present the
    /// text speaks of required service types, without it only of service types. Rows whose text
    /// contains "broke" fail while service code runs, the others while the dependencies are worked
    /// out.
    /// </summary>
    public static TheoryData<Type[], string> BrokenSetUps => new()
    {
        { [typeof(FakeAnalyticsService)], "\nMissing required services: 'IFakeConsent'" },
        { [typeof(FakeAnalyticsService), typeof(FakeConsentService), typeof(SecondConsentService)], "\nRedundant implementations found of required service types:\n'IFakeConsent': " },
        { [typeof(FakeConsentService), typeof(SecondConsentService)], "Redundant implementations found of service types:\n'IFakeConsent': " },
        { [typeof(CycleA), typeof(CycleB)], "Cyclic dependency between services found." },
        { [typeof(PlainService), typeof(ThrowingConstructorService)], "constructor broke" },
        { [typeof(ThrowingStartService), typeof(PlainService)], "start broke" },
    };

    [Theory]
    [MemberData(nameof(BrokenSetUps))]
    public void A_broken_set_up_ends_the_start_as_failed_once_and_never_hangs(Type[] types, string error)
    {
        using var f = new CoreFixture();
        var results = f.Start(types);

        // Exactly one false: the callback must be neither left out nor called twice.
        Assert.Equal([false], results);
        Assert.Equal(1, f.Journal.Count(j => j == "InitializationFailed"));
        Assert.DoesNotContain("InitializationSucceeded", f.Journal);
        Assert.False(global::Core.IsInitialized);
        Assert.False(global::Core.IsInitializing);
        Assert.Contains(f.Errors, e => e.Contains(error, StringComparison.Ordinal));
        // Dependency errors are found before any service starts, so no start line may exist. When
        // a constructor or a start throws, PlainService may already have started, so nothing is
        // claimed.
        if (!error.Contains("broke", StringComparison.Ordinal))
        {
            Assert.Empty(f.Entries("start:"));
        }

        // A failed start may be tried again.
        var again = new List<bool>();
        // The same types are still set, so the second attempt fails too; what counts is that it
        // runs and answers.
        global::Core.Initialize(again.Add);
        Assert.Equal([false], again);
    }

    [Fact]
    public void A_configured_implementation_without_required_services_is_a_cycle_on_itself()
    {
        // CarelessHostService has no RequiredServices attribute and so depends on all configured
        // services; the only one here is itself.
        using var f = new CoreFixture("""{"servicesFacade": {"servicesConfig": {"fakeHostType": "Maltrove.Tests.CoreServices.CarelessHostService"}}}""");
        Assert.Equal([false], f.Start(typeof(IFakeHost)));
        Assert.Contains(f.Errors, e => e.Contains("Cyclic dependency found on item 'CarelessHostService", StringComparison.Ordinal));
    }

    [Fact]
    public void A_configured_class_that_is_not_an_implementation_fails_the_start_before_it_is_made()
    {
        using var f = new CoreFixture("""{"servicesFacade": {"servicesConfig": {"fakeHostType": "Maltrove.Tests.CoreServices.PlainService"}}}""");
        Assert.Equal([false], f.Start(typeof(IFakeHost)));
        // PlainService counts itself in its base constructor, so zero proves the type was checked
        // before an instance was made.
        Assert.Equal(0, FakeServices.Constructions);
        Assert.Contains(f.Errors, e => e.Contains("'Maltrove.Tests.CoreServices.PlainService' is not an implementation of 'Maltrove.Tests.CoreServices.IFakeHost'. Invalid 'Services Facade Config'.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first and last rows have the same failing service and differ only in the ignore list,
    /// which turns the failure into a success.
    /// </summary>
    public static TheoryData<string, bool, bool, string> AsyncOutcomes => new()
    {
        // which answers false, config, expected result, why
        { "CriticalAsyncService", false, false, "a failing service that fails the start-up" },
        { "OptionalAsyncService", false, true, "a failing service that does not fail the start-up" },
        { "CriticalAsyncService", true, true, "a failing service listed as an ignored failure type" },
    };

    [Theory]
    [MemberData(nameof(AsyncOutcomes))]
    public void Asynchronous_services_are_waited_for_and_their_failures_decide_as_configured(string failing, bool ignored, bool expected, string why)
    {
        var config = ignored ? """{"servicesFacade": {"ignoredInitializationFailureTypes": ["Maltrove.Tests.CoreServices.CriticalAsyncService"]}}""" : "{}";
        using var f = new CoreFixture(config);
        var results = f.Start(typeof(LastService), typeof(OptionalAsyncService), typeof(CriticalAsyncService), typeof(PlainService));

        // The first asynchronous service is pending; nothing after it has started.
        var first = f.Entries("start:")[^1];
        // Both asynchronous services only follow PlainService, so either may come first; the test
        // reads the name from the journal and assumes no order.
        Assert.True(global::Core.IsInitializing);
        Assert.Empty(results);
        // During a start the two entry points differ: Core.Initialize returns silently,
        // CoreInitializer.Initialize logs a warning.
        global::Core.Initialize();
        Assert.DoesNotContain(f.Warnings, w => w.Contains("Core is in process", StringComparison.Ordinal));
        global::Core.CoreInitializer.Initialize(null);
        Assert.Contains("Core is in process of initialization. Cannot Initialize it again until current initialization process fails or until it's deinitialized.", f.Warnings);

        // A few frames pass without an answer, which alone must not complete or fail the start.
        f.Engine.Host.Step(3);
        // Answers false only for the service named as failing. If CriticalAsyncService comes first
        // and fails unignored, the result arrives here and the second service is never asked.
        FakeServices.PendingAsync[first](first != failing);
        // No result yet means the start went on to the other asynchronous service, which now needs
        // its answer too.
        if (results.Count == 0)
        {
            var second = f.Entries("start:")[^1];
            Assert.NotEqual(first, second);
            FakeServices.PendingAsync[second](second != failing);
        }

        Assert.True(results.SequenceEqual([expected]), why);
        // LastService follows both asynchronous services, so it starts just when neither of them
        // ended the start.
        Assert.Equal(expected, f.Entries("start:").Contains("LastService"));
        Assert.Equal(expected, global::Core.IsInitialized);
    }

    [Fact]
    public void An_asynchronous_service_that_answers_inside_its_start_and_twice_counts_once()
    {
        using var f = new CoreFixture();
        var results = f.Start(typeof(ImmediateAsyncService), typeof(PlainService));
        // No step is needed: the answer arrives inside the service's own start, so the result is
        // there when Start returns.
        Assert.Equal([true], results);
        Assert.Equal(1, f.Journal.Count(j => j == "InitializationSucceeded"));
        Assert.Contains(f.Warnings, w => w.Contains("twice", StringComparison.Ordinal));
    }

    [Fact]
    public void Services_are_found_before_and_after_the_start_as_the_records_allow()
    {
        using var f = new CoreFixture();
        // Before a start the lookup answers null and does not throw.
        Assert.Null(global::Core.GetService<IFakeConsent>());
        f.Start(typeof(FakeConsentService), typeof(PlainService));

        Assert.IsType<FakeConsentService>(global::Core.GetService<IFakeConsent>());
        // A lookup by the common base interface finds a service too, not only one by its
        // identifying type.
        Assert.IsType<FakeConsentService>(global::Core.GetService<ICoreService>());
        Assert.Null(global::Core.GetService<IFakeAnalytics>());

        // Started already: the container's entry point says nothing, the engine's own warns.
        global::Core.Initialize();
        Assert.Empty(f.Warnings);
        global::Core.CoreInitializer.Initialize(null);
        Assert.Contains("Core is already initialized. Cannot initialize it again until it's deinitialized.", f.Warnings);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_container_stays_started_once()
    {
        using var f = new CoreFixture();
        // Registered before the "later subscriber", so that line in the journal proves an
        // exception does not keep the remaining subscribers from being called.
        global::Core.InitializationSucceeded += () => throw new InvalidOperationException("subscriber broke");
        global::Core.InitializationSucceeded += () => f.Journal.Add("later subscriber");
        global::Core.WillInitialize += () => throw new InvalidOperationException("early subscriber broke");

        var results = f.Start(typeof(FakeAnalyticsService), typeof(FakeConsentService));
        // A second call on a started container must do nothing; the start lines checked below
        // would otherwise appear twice.
        global::Core.Initialize();

        Assert.Equal([true], results);
        Assert.True(global::Core.IsInitialized);
        Assert.Equal(["FakeConsentService", "FakeAnalyticsService"], f.Entries("start:"));
        Assert.Contains("later subscriber", f.Journal);
        // "subscriber broke" is also part of the other message, so the event name is what tells
        // the two errors apart.
        Assert.Contains(f.Errors, e => e.Contains("subscriber broke", StringComparison.Ordinal) && e.Contains("InitializationSucceeded", StringComparison.Ordinal));
        Assert.Contains(f.Errors, e => e.Contains("early subscriber broke", StringComparison.Ordinal) && e.Contains("WillInitialize", StringComparison.Ordinal));
    }

    [Fact]
    public void Deinitialize_stops_in_reverse_order_raises_its_events_and_forgets_the_services()
    {
        using var f = new CoreFixture();
        f.Start(typeof(FakeAnalyticsService), typeof(FakeConsentService), typeof(PlainService));
        var started = f.Entries("start:");
        var done = 0;
        global::Core.Deinitialize(() => done++);

        Assert.Equal(1, done);
        // Reverses the list in place. Entries built it as a new list, so the journal itself keeps
        // its order.
        started.Reverse();
        Assert.Equal(started, f.Entries("stop:"));
        Assert.Equal(["WillDeinitialize", "Deinitialized"], f.Journal.Where(j => j is "WillDeinitialize" or "Deinitialized"));
        Assert.False(global::Core.IsInitialized);
        Assert.False(global::Core.IsDeinitializing);
        // Unlike ShutDown(false) below, a full Deinitialize also drops the records, so the lookup
        // finds nothing.
        Assert.Null(global::Core.GetService<IFakeConsent>());

        // And the container can start again.
        var again = new List<bool>();
        // The types given to Start remain set, so the second start needs no new list.
        global::Core.Initialize(again.Add);
        Assert.Equal([true], again);
    }

    [Fact]
    public void ShutDown_keeps_the_instances_unless_asked_and_refuses_before_a_start()
    {
        using var f = new CoreFixture();
        global::Core.ShutDown(false);
        Assert.Contains("Cannot start deinitialization process until Core is initialized.", f.Warnings);
        // Even when refused, the shutdown raises both events, so a subscriber that waits for the
        // end still hears of it.
        Assert.Equal(["WillDeinitialize", "Deinitialized"], f.Journal);

        f.Journal.Clear();
        f.Start(typeof(FakeConsentService));
        // Held from before the shutdown, so the state of this very instance can be checked
        // afterwards.
        var service = global::Core.GetService<IFakeConsent>();
        global::Core.ShutDown(false);
        // Entries strips the prefix and the Select puts it back, so the comparison shows the whole
        // journal line.
        Assert.Equal(["stop:FakeConsentService"], f.Entries("stop:").Select(s => "stop:" + s));
        Assert.False(global::Core.IsShuttingDown);
        // The instance was stopped and says so itself, although the caller still holds it.
        Assert.False(service!.IsInitialized);
    }
}
