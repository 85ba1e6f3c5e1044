namespace Gloamery.Platform.Notifications;

/// <summary>
/// The device's local-notification facility: notifications scheduled by the application are shown
/// by the system at their time, also while the application is closed. Main thread.
/// </summary>
public interface ILocalNotifications
{
    /// <summary>Cancels every scheduled notification of the application and clears those already shown.</summary>
    void CancelAllNotifications();

    /// <summary>Registers (or updates) a channel.</summary>
    void RegisterNotificationChannel(NotificationChannel channel);

    /// <summary>Schedules <paramref name="notification"/> on the channel <paramref name="channelId"/>; answers its id, or -1 when it was refused.</summary>
    int SendNotification(LocalNotification notification, string channelId);
}
