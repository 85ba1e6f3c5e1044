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

    private TimeProvider? clock;

    /// <summary>The device's wall clock and time zone: the runtime's unless a test gives a clock of its own.</summary>
    public TimeProvider Clock
    {
        get => clock ?? Runtime?.TimeProvider ?? TimeProvider.System;
        set => clock = value;
    }

    protected override void Detach()
    {
        Notifications = null;
        StoreReview = null;
        clock = null;
    }
}
