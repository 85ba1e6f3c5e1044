using Gloamery.Platform.Desktop.Notifications;
using Gloamery.Platform.Desktop.Review;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The device facilities on the desktop, installed into a runtime's <see cref="DeviceFacilities"/>:
/// local notifications kept in the data folder and shown through the desktop's notification service
/// ("notifications.desktop" false keeps them to the journal), and the store's review flow as an
/// in-window review sheet.
/// </summary>
public sealed class DesktopDeviceFacilities : IDisposable
{
    private readonly DeviceFacilities module;

    private DesktopDeviceFacilities(StandInContext context)
    {
        module = context.Runtime.GetModule<DeviceFacilities>();
        INotificationPopup popup = context.Settings.GetBool("notifications.desktop", true) ? new FreedesktopNotificationPopup() : new JournalOnlyPopup();
        Notifications = new DesktopNotifications(context, () => module.Clock, popup);
        StoreReview = new DesktopStoreReview(context, ApplicationName);
    }

    /// <summary>The name the review sheet and notifications show.</summary>
    public const string ApplicationName = "Gloamery";

    public DesktopNotifications Notifications { get; }

    public DesktopStoreReview StoreReview { get; }

    public static DesktopDeviceFacilities Install(StandInContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var facilities = new DesktopDeviceFacilities(context);
        facilities.module.Notifications = facilities.Notifications;
        facilities.module.StoreReview = facilities.StoreReview;
        return facilities;
    }

    public void Dispose()
    {
        Notifications.Dispose();
        if (ReferenceEquals(module.Notifications, Notifications))
        {
            module.Notifications = null;
        }

        if (ReferenceEquals(module.StoreReview, StoreReview))
        {
            module.StoreReview = null;
        }
    }

    private sealed class JournalOnlyPopup : INotificationPopup
    {
        public void Show(string appName, string title, string text, string iconPath)
        {
        }
    }
}
