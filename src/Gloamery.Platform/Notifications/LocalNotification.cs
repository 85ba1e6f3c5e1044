namespace Gloamery.Platform.Notifications;

/// <summary>One local notification to be shown by the system at <paramref name="FireTime"/>.</summary>
/// <param name="Title">The first line.</param>
/// <param name="Text">The body text.</param>
/// <param name="SmallIcon">Name of the application's small icon resource.</param>
/// <param name="LargeIcon">Name of the application's large icon resource.</param>
/// <param name="FireTime">When it shows, in the device's local time.</param>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime);
