using Gloamery.Platform.Java;
using Maltrove.Utility;

namespace Maltrove.Privacy;

/// <summary>
/// The listener the advertising-identifier consent store hands the device library with each request.
/// The library may call it on any thread; the answer is handed to the main thread before it touches
/// anything.
/// </summary>
public sealed class AdvertisingIdentifierJavaListener : JavaListener
{
    public const string JavaInterfaceName = "com.maltrove.advertisements.EngineProxyListener";

    private readonly Action<AdvertisingIdentifierJavaListener, bool> received;

    internal AdvertisingIdentifierJavaListener(Action<AdvertisingIdentifierJavaListener, bool> received)
        : base(JavaInterfaceName)
    {
        this.received = received;
    }

    /// <summary>Set when the wait this request belongs to gave up: its answer is dropped.</summary>
    internal bool IsExpired { get; set; }

#pragma warning disable IDE1006, CA1707 // the Java interface names this method
    /// <summary>The device's answer: only the limit-tracking switch matters to the consent store.</summary>
    public void onAdvertisingIdentifierStatusReceived(string? adId, string? errorMessage, bool isLimitTrackingEnabled) =>
        ThreadUtility.ExecuteOnMainThread(() => received(this, isLimitTrackingEnabled));
#pragma warning restore IDE1006, CA1707
}
