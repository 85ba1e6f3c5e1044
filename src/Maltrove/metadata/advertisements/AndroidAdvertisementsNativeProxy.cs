using Gloamery.Platform.Java;
using Maltrove.Utility;

namespace Maltrove.Advertisements;

/// <summary>
/// The listener the advertisements service hands the device library with each request; the answer
/// is handed to the main thread before it completes anything.
/// </summary>
public sealed class AndroidAdvertisementsNativeProxy : JavaListener
{
    public const string JavaInterfaceName = "com.maltrove.advertisements.EngineProxyListener";

    private readonly Action<AdvertisingIdentifierStatus> received;

    internal AndroidAdvertisementsNativeProxy(Action<AdvertisingIdentifierStatus> received)
        : base(JavaInterfaceName)
    {
        this.received = received;
    }

#pragma warning disable IDE1006, CA1707 // the Java interface names this method
    /// <summary>The device's answer; the limit-tracking switch plays no part in the record.</summary>
    public void onAdvertisingIdentifierStatusReceived(string? adId, string? errorMessage, bool isLimitTrackingEnabled) =>
        ThreadUtility.ExecuteOnMainThread(() => received(new AdvertisingIdentifierStatus(adId, errorMessage, true)));
#pragma warning restore IDE1006, CA1707
}
