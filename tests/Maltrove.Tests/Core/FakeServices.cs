/*
 * Supplies the services the container tests start, with attributes that declare what each one
 * requires or follows. The recording base classes write their starts and stops to one static
 * journal, which CoreFixture replaces with its own list through Reset, so a test reads the order
 * of events from that list. Pending asynchronous services park their callback under their class
 * name, and the start goes on only when a test invokes it. Because this state is static, Reset has
 * to run before each test and two tests that use it must not overlap.
 */
using Maltrove.Initialization;

#pragma warning disable CA1812 // created by the container through reflection

namespace Maltrove.Tests.CoreServices;

// Small services whose starts and stops land in the fixture's journal ("start:Name", "stop:Name").
internal static class FakeServices
{
    public static List<string> Journal { get; private set; } = [];

    /// <summary>
    /// Keyed by the concrete class name; starting the same class again replaces the earlier
    /// callback. The test passes true or false to it to decide the outcome.
    /// </summary>
    public static Dictionary<string, Action<bool>> PendingAsync { get; } = [];

    public static int Constructions { get; set; }

    public static void Reset(List<string> journal)
    {
        // The list is kept by reference, so lines the services add here show up in the fixture's
        // own Journal.
        Journal = journal;
        PendingAsync.Clear();
        Constructions = 0;
    }
}

internal abstract class RecordingService : CoreService
{
    /// <summary>
    /// Counted in the constructor, not at the start, so a test can prove that a service was never
    /// even created.
    /// </summary>
    protected RecordingService() => FakeServices.Constructions++;

    /// <summary>
    /// GetType() answers the concrete class, so FakeHostService writes "start:FakeHostService"
    /// without an override of its own.
    /// </summary>
    protected override void Initialize() => FakeServices.Journal.Add("start:" + GetType().Name);

    protected override void Deinitialize() => FakeServices.Journal.Add("stop:" + GetType().Name);
}

// Configured services: their implementation comes from "servicesFacade/servicesConfig/..." or the default.
[ServiceTypeKey("servicesFacade/servicesConfig/fakeLoggerType", "Maltrove.Tests.CoreServices.FakeLoggerService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
internal interface IFakeLogger : ICoreService;

[ServiceTypeKey("servicesFacade/servicesConfig/fakeHostType", "Maltrove.Tests.CoreServices.FakeHostService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
internal interface IFakeHost : ICoreService;

/// <summary>
/// The default names a class that does not resolve, so the interface stays without a service. The
/// tests expect that to pass silently, unlike an unknown class named in the configuration.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/fakeAbsentType", "Maltrove.Tests.CoreServices.NoSuchService")]
internal interface IFakeAbsent : ICoreService;

[RequiredServices]
internal sealed class FakeLoggerService : RecordingService, IFakeLogger;

/// <summary>
/// Gives the default set-up a fixed order: the logger starts before the host whatever order the
/// types are passed in.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(IFakeLogger))]
internal sealed class FakeHostService : RecordingService, IFakeHost;

// Another class for the host interface, chosen by configuration.
[RequiredServices]
internal sealed class OtherHostService : RecordingService, IFakeHost;

// A configured implementation that forgot RequiredServices depends on every configured service, itself included.
internal sealed class CarelessHostService : RecordingService, IFakeHost;

// Services found by inheritance.
[ServiceIdentifyingType]
internal interface IFakeAnalytics : ICoreService;

[ServiceIdentifyingType]
internal interface IFakeConsent : ICoreService;

/// <summary>
/// FakeConsentService implements only the base interface, so an ordering that names this alias
/// works only if it is resolved through IFakeConsent.
/// </summary>
[Obsolete("Use IFakeConsent.")]
internal interface IFakeConsentModule : IFakeConsent;

internal sealed class PlainService : RecordingService;

/// <summary>
/// A requirement is stricter than an ordering: without a consent service the whole start fails.
/// </summary>
[RequiredServices(typeof(IFakeConsent))]
internal sealed class FakeAnalyticsService : RecordingService, IFakeAnalytics;

/// <summary>
/// Both targets may be missing; the attribute only orders the services that are there.
/// </summary>
[InitializeAfterServices(typeof(IFakeAbsent), typeof(IFakeHost))]
internal sealed class FakeConsentService : RecordingService, IFakeConsent;

#pragma warning disable CS0618 // the obsolete alias is what this service declares
[InitializeAfterServices(typeof(IFakeConsentModule))]
#pragma warning restore CS0618
internal sealed class AfterAliasService : RecordingService;

/// <summary>
/// Shares its identifying type with FakeConsentService, so starting both is reported as redundant.
/// </summary>
internal sealed class SecondConsentService : RecordingService, IFakeConsent;

[RequiredServices(typeof(CycleB))]
internal sealed class CycleA : RecordingService;

[RequiredServices(typeof(CycleA))]
internal sealed class CycleB : RecordingService;

internal sealed class ThrowingConstructorService : CoreService
{
    public ThrowingConstructorService() => throw new InvalidOperationException("constructor broke");

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

internal sealed class ThrowingStartService : RecordingService
{
    /// <summary>
    /// Replaces the recording override, so no "start:" line is written for this service.
    /// </summary>
    protected override void Initialize() => throw new InvalidOperationException("start broke");
}

// Asynchronous services: the test answers through FakeServices.PendingAsync[name].
internal abstract class PendingAsyncService : AsyncCoreService
{
    protected PendingAsyncService() => FakeServices.Constructions++;

    protected override void Initialize(Action<bool> callback)
    {
        FakeServices.Journal.Add("start:" + GetType().Name);
        // The callback is only stored, which leaves the service pending until the test answers.
        FakeServices.PendingAsync[GetType().Name] = callback;
    }

    protected override void Deinitialize(Action callback)
    {
        FakeServices.Journal.Add("stop:" + GetType().Name);
        callback();
    }
}

/// <summary>
/// With this flag a false answer fails the whole start, while the same answer from
/// OptionalAsyncService does not.
/// </summary>
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
[InitializeAfterServices(typeof(PlainService))]
internal sealed class CriticalAsyncService : PendingAsyncService;

[InitializeAfterServices(typeof(PlainService))]
internal sealed class OptionalAsyncService : PendingAsyncService;

[InitializeAfterServices(typeof(CriticalAsyncService), typeof(OptionalAsyncService))]
internal sealed class LastService : RecordingService;

// Answers at once, inside its own Initialize.
internal sealed class ImmediateAsyncService : AsyncCoreService
{
    protected override void Initialize(Action<bool> callback)
    {
        FakeServices.Journal.Add("start:" + nameof(ImmediateAsyncService));
        callback(true);
        // The second answer is deliberate: it must not complete the start again, only cause a
        // warning.
        callback(true);
    }

    protected override void Deinitialize(Action callback) => callback();
}
