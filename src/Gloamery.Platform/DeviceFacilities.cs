using Gloamery.Engine;
using Gloamery.Platform.Notifications;
using Gloamery.Platform.Review;

namespace Gloamery.Platform;

/// <summary>
/// The device's own facilities beside the vendor SDKs: local notifications, the store's review flow
/// and the device clock (local time). The composition root installs them (the desktop program its
/// stand-ins); a runtime without them behaves like a device that offers neither.
/// </summary>
public sealed class DeviceFacilities : EngineModule
{
    public ILocalNotifications? Notifications { get; set; }

    public IStoreReview? StoreReview { get; set; }

    /// <summary>The device's wall clock and time zone (tests give a clock of their own).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    protected override void Detach()
    {
        Notifications = null;
        StoreReview = null;
        Clock = TimeProvider.System;
    }
}
