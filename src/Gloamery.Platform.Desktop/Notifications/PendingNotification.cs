namespace Gloamery.Platform.Desktop.Notifications;

/// <summary>A scheduled notification waiting for its time, as kept in the pending file.</summary>
/// <param name="Id">The id the schedule call answered.</param>
/// <param name="Channel">The channel it is posted on.</param>
/// <param name="Title">The first line.</param>
/// <param name="Text">The body text.</param>
/// <param name="SmallIcon">The small icon resource's name.</param>
/// <param name="LargeIcon">The large icon resource's name.</param>
/// <param name="Due">When it shows (local time with its offset).</param>
public sealed record PendingNotification(int Id, string Channel, string Title, string Text, string SmallIcon, string LargeIcon, DateTimeOffset Due);
