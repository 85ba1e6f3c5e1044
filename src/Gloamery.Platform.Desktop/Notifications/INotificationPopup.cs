namespace Gloamery.Platform.Desktop.Notifications;

/// <summary>Where a desktop notification that falls due is shown (the session's notification service, or a test's record).</summary>
public interface INotificationPopup
{
    /// <summary>Shows one notification; never throws and never blocks the caller (a missing service only means nothing shows).</summary>
    void Show(string appName, string title, string text, string iconPath);
}
