namespace Gloamery.Platform.Notifications;

/// <summary>A channel the application's local notifications are posted on; every option is off unless set.</summary>
/// <param name="Id">The channel id notifications name.</param>
/// <param name="Name">What the system's settings show for the channel.</param>
/// <param name="Description">The channel's description in the system's settings.</param>
/// <param name="Importance">The platform's importance level (3 is its default).</param>
/// <param name="EnableLights">Whether the notification light blinks.</param>
/// <param name="EnableVibration">Whether the device vibrates.</param>
/// <param name="CanBypassDoNotDisturb">Whether notifications pass the do-not-disturb mode.</param>
/// <param name="CanShowBadge">Whether the launcher icon shows a badge.</param>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    int Importance,
    bool EnableLights = false,
    bool EnableVibration = false,
    bool CanBypassDoNotDisturb = false,
    bool CanShowBadge = false);
