using Gloamery.Platform.Desktop.Notifications;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The device facilities on the desktop, installed into a runtime's <see cref="DeviceFacilities"/>:
/// local notifications kept in the data folder and shown through the desktop's notification service
/// ("notifications.desktop" false keeps them to the journal).
/// </summary>
public sealed class DesktopDeviceFacilities : IDisposable
{
    private readonly DeviceFacilities module;

    private DesktopDeviceFacilities(StandInContext context)
    {
        module = context.Runtime.GetModule<DeviceFacilities>();
        INotificationPopup popup = context.Settings.GetBool("notifications.desktop", true) ? new FreedesktopNotificationPopup() : new JournalOnlyPopup();
        Notifications = new DesktopNotifications(context, () => module.Clock, popup);
    }

    public DesktopNotifications Notifications { get; }

    public static DesktopDeviceFacilities Install(StandInContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var facilities = new DesktopDeviceFacilities(context);
        facilities.module.Notifications = facilities.Notifications;
        return facilities;
    }

    public void Dispose()
    {
        Notifications.Dispose();
        if (ReferenceEquals(module.Notifications, Notifications))
        {
            module.Notifications = null;
        }
    }

    private sealed class JournalOnlyPopup : INotificationPopup
    {
        public void Show(string appName, string title, string text, string iconPath)
        {
        }
    }
}
