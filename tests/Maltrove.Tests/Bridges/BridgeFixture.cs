using Gloamery.Platform.Java;
using Maltrove.Engine;
using Maltrove.Firebase.Android;
using Maltrove.Privacy;
using Maltrove.Tests.CoreServices;
using Maltrove.Tests.Support;
using Maltrove.Utility;

namespace Maltrove.Tests.Bridges;

/// <summary>
/// A started container with the frame host, a consent service whose Analytics status starts as given,
/// and the three device bridges over the recording device libraries; the calling thread is the main
/// thread.
/// </summary>
internal sealed class BridgeFixture : IDisposable
{
    public BridgeFixture(ConsentStatus analyticsAtStart = ConsentStatus.Unknown)
    {
        Core = new CoreFixture();
        ThreadUtility.SetMainThreadId();
        FakeConsentService.StartingAnalytics = analyticsAtStart;
        Results = Core.Start(
            typeof(IEngineBehaviourHostService), typeof(FakeConsentService), typeof(AndroidFirebaseService), typeof(AndroidFirebaseCrashlyticsService), typeof(AndroidFirebaseRemoteConfigService));
    }

    public FakeConsentService Consent => (FakeConsentService)global::Core.GetService<IConsentService>()!;

    public CoreFixture Core { get; }

    public List<bool> Results { get; }

    public FakeDeviceLibraries Device => Core.Device;

    public JavaListener RemoteListener => Device.RemoteConfigListener ?? throw new InvalidOperationException("The remote-configuration bridge set no listener.");

    public void Step(int frames = 1) => Core.Engine.Host.Step(frames);

    /// <summary>Calls a listener method from a worker thread, as the device library may.</summary>
    public static void FromWorker(Action call)
    {
        var thread = new Thread(() => call());
        thread.Start();
        thread.Join();
    }

    public void Dispose() => Core.Dispose();
}
