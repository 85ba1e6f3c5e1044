using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Gloamery.Platform.Notifications;

namespace Gloamery.Platform.Desktop.Notifications;

/// <summary>
/// Local notifications on the desktop. A desktop has no scheduler that shows them while the game is
/// closed, so the pending ones are kept in "notifications/pending.json" in the data folder (written
/// whole, atomically, once at the end of a frame in which the list changed, and when the stand-in is
/// disposed with a change not yet written) and each one is shown — through <see cref="INotificationPopup"/> — only when it
/// falls due while the game runs. Every call and every delivery is journaled in
/// "journals/notifications.jsonl" with its due time; notifications whose time passed while the game
/// was closed are journaled as missed when the next start cancels them. Main thread.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    // One options object for every write: it caches the list's serialization metadata, which a
    // new one works out again by reflection each time (tens of milliseconds on the first frame).

    public const string PendingFileName = "pending.json";

    private readonly StandInContext context;
    private readonly Func<TimeProvider> clock;
    private readonly INotificationPopup popup;
    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private readonly List<PendingNotification> pending;
    private readonly IDisposable tick;
    private int nextId;

    // A start cancels every notification and schedules several: one write at the frame's end, not one per call.
    private bool unwritten;

    /// <param name="context">The stand-ins' shared context (data folder, runtime).</param>
    /// <param name="clock">The device clock in force (read at every use).</param>
    /// <param name="popup">Where a notification that falls due is shown.</param>
    public DesktopNotifications(StandInContext context, Func<TimeProvider> clock, INotificationPopup popup)
    {
        ArgumentNullException.ThrowIfNull(context);
        this.context = context;
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.popup = popup ?? throw new ArgumentNullException(nameof(popup));
        Journal = context.Journal("notifications.jsonl");
        PendingPath = Path.Combine(context.DataDirectory, "notifications", PendingFileName);
        AtomicFile.RemoveLeftovers(PendingPath);
        pending = ReadPending();
        nextId = pending.Count == 0 ? 1 : pending.Max(p => p.Id) + 1;
        tick = context.Runtime.AddPhaseHandler(FramePhase.MainThreadQueue, DeliverDue);
    }

    public JsonLinesJournal Journal { get; }

    /// <summary>The file the pending notifications are kept in.</summary>
    public string PendingPath { get; }

    /// <summary>The notifications waiting for their time, soonest first.</summary>
    public IReadOnlyList<PendingNotification> Pending => pending;

    /// <summary>The channels registered in this run.</summary>
    public IReadOnlyCollection<NotificationChannel> Channels => channels.Values;

    public void CancelAllNotifications()
    {
        var now = clock().GetUtcNow();
        foreach (var missed in pending.Where(p => p.Due <= now))
        {
            Journal.Append("missed", Fields(missed));
        }

        Journal.Append("cancelAll", new JsonObject { ["cancelled"] = pending.Count });
        pending.Clear();
        unwritten = true;
    }

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        channels[channel.Id] = channel;
        Journal.Append("channel", new JsonObject
        {
            ["id"] = channel.Id,
            ["name"] = channel.Name,
            ["description"] = channel.Description,
            ["importance"] = channel.Importance,
            ["lights"] = channel.EnableLights,
            ["vibration"] = channel.EnableVibration,
            ["bypassDoNotDisturb"] = channel.CanBypassDoNotDisturb,
            ["badge"] = channel.CanShowBadge,
        });
    }

    public int SendNotification(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (channelId is null || !channels.ContainsKey(channelId))
        {
            // As on a device, a notification on a channel nobody registered is never shown.
            EngineLog.Warning($"Local notification \"{notification.Title}\" names the channel '{channelId}', which is not registered; it is dropped.");
            Journal.Append("refused", new JsonObject { ["channel"] = channelId, ["text"] = notification.Text });
            return -1;
        }

        var zone = clock().LocalTimeZone;
        var due = new DateTimeOffset(DateTime.SpecifyKind(notification.FireTime, DateTimeKind.Unspecified), zone.GetUtcOffset(notification.FireTime));
        var entry = new PendingNotification(nextId++, channelId, notification.Title, notification.Text, notification.SmallIcon, notification.LargeIcon, due);
        pending.Add(entry);
        pending.Sort((a, b) => a.Due.CompareTo(b.Due));
        unwritten = true;
        Journal.Append("scheduled", Fields(entry));
        return entry.Id;
    }

    public void Dispose()
    {
        tick.Dispose();
        WriteIfChanged();
        (popup as IDisposable)?.Dispose();
    }

    private static JsonObject Fields(PendingNotification p) => new()
    {
        ["id"] = p.Id,
        ["channel"] = p.Channel,
        ["title"] = p.Title,
        ["text"] = p.Text,
        ["smallIcon"] = p.SmallIcon,
        ["largeIcon"] = p.LargeIcon,
        ["due"] = p.Due.ToString("O", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Once a frame: a notification whose time has come is shown and leaves the pending list; the list
    /// is written when this frame or an earlier one changed it.
    /// </summary>
    private void DeliverDue()
    {
        if (pending.Count == 0 || pending[0].Due > clock().GetUtcNow())
        {
            WriteIfChanged();
            return;
        }

        var due = TakeDue(clock().GetUtcNow());
        unwritten = true;
        WriteIfChanged();
        foreach (var p in due)
        {
            Journal.Append("delivered", Fields(p));
            popup.Show(p.Title, p.Title, p.Text, IconPath(p.LargeIcon));
        }
    }

    // Apart from DeliverDue, which runs every frame: the closure over the time is made only when something is due.
    private List<PendingNotification> TakeDue(DateTimeOffset now)
    {
        var due = pending.TakeWhile(p => p.Due <= now).ToList();
        pending.RemoveRange(0, due.Count);
        return due;
    }

    /// <summary>The icon resource's picture in content ("Icons/NAME.png"), or "" when there is none.</summary>
    private string IconPath(string icon)
    {
        var path = Path.Combine(context.ContentRoot, "Icons", icon + ".png");
        return icon.Length > 0 && icon.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && File.Exists(path) ? path : string.Empty;
    }

    private List<PendingNotification> ReadPending()
    {
        if (!File.Exists(PendingPath))
        {
            return [];
        }

        try
        {
            var list = JsonSerializer.Deserialize(File.ReadAllText(PendingPath), PendingNotificationJson.Default.ListPendingNotification) ?? [];
            return list.Where(p => p is { Channel: not null, Title: not null, Text: not null }).OrderBy(p => p.Due).ToList();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Error($"The pending notifications in {PendingPath} could not be read ({LogText.MessageOf(e)}); the list starts empty.");
            return [];
        }
    }

    private void WriteIfChanged()
    {
        if (!unwritten)
        {
            return;
        }

        unwritten = false;
        try
        {
            AtomicFile.Write(PendingPath, JsonSerializer.SerializeToUtf8Bytes(pending, PendingNotificationJson.Default.ListPendingNotification));
        }
        catch (Exception e) when (FileErrorCodes.IsWriteFailure(e))
        {
            EngineLog.Error($"The pending notifications could not be written to {PendingPath} ({e.Message}); they are kept in memory for this run.");
        }
    }
}
