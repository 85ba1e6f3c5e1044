using Gloamery.Engine;
using Gloamery.Platform;
using Gloamery.Platform.Notifications;

namespace Tarnwey;

/// <summary>
/// Brings the player back: at every start of the application it cancels the local notifications
/// still pending or shown and schedules four new ones, 6, 12, 24 and 48 hours ahead, each with a text
/// drawn at random from a fixed list of sixteen. Persistent singleton (a second instance removes its
/// object); main thread.
/// </summary>
public sealed class NotificationManager : Component
{
    /// <summary>The product name: the notifications' title and the channel's name.</summary>
    public const string ProductName = "Gloamery";

    public const string ChannelId = "gloamery";

    public const string ChannelDescription = "Generic notifications";

    /// <summary>The platform's default importance.</summary>
    public const int DefaultImportance = 3;

    public const string SmallIcon = "icon_0";

    public const string LargeIcon = "icon_1";

    public static NotificationManager? Instance;

    public string gameNameAndroid = string.Empty;
    public string gameNameIos = string.Empty;
    public string identifier = string.Empty;
    public List<int> notificationHours = [6, 12, 24, 48];
    public List<string> notifications =
    [
        "Ghost spotted at school, can you save your friends?",
        "You want to know the truth about Dave?",
        "Flying salt shakers were seen in the cafeteria. Maybe a ghost?",
        "There is a text message from the ghost. You may want to answer.",
        "Dave is talking about you. Come now and find out what he said.",
        "What's going on at school? Come to solve the mystery.",
        "Your friends need help. Help them!",
        "Are ghosts real? Come and reveal this mystery.",
        "Your friends are in danger! Come and save them.",
        "Can you send the ghost back to where it came from? You need to try!",
        "Your crush is asking about the ghost. Will you tell the truth?",
        "Can ghosts hurt humans? You need to come to find out!",
        "Some people saw floating books around. Your secret may be revealed.",
        "Can ghosts pass through walls? Let\u2019s see it for yourself",
        "Do you know how to catch a ghost? You better know!",
        "Can an Ouija board summon a ghost for real?",
    ];

    public NotificationChannel? androidNotificationChannel;

    /// <summary>Cancels every scheduled and shown notification of the application.</summary>
    public void RemoveScheduledNotifications() => Device?.CancelAllNotifications();

    /// <summary>Registers the channel the notifications are posted on (every option but its importance off).</summary>
    public void CreateNotificationChannel()
    {
        androidNotificationChannel = new NotificationChannel(identifier, gameNameAndroid, ChannelDescription, DefaultImportance);
        Device?.RegisterNotificationChannel(androidNotificationChannel);
    }

    /// <summary>Schedules one notification with <paramref name="body"/> for <paramref name="date"/> (device local time).</summary>
    public void SendNotification(string body, DateTime date) =>
        Device?.SendNotification(new LocalNotification(gameNameAndroid, body, SmallIcon, LargeIcon, date), identifier);

    /// <summary>When woken: the first instance stays for the whole run; a later one removes its object.</summary>
    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }

        Node.MarkPersistent();
    }

    /// <summary>Before the first frame of the instance (once per run): the schedule is rebuilt from scratch.</summary>
    protected override void OnStart()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        if (Device is null)
        {
            EngineLog.Info("Notifications: this platform has no local notifications; none are scheduled.");
            return;
        }

        RemoveScheduledNotifications();
        identifier = ChannelId;
        gameNameAndroid = ProductName;
        gameNameIos = ProductName;
        CreateNotificationChannel();

        var clock = Node.Runtime.GetModule<DeviceFacilities>().Clock;
        var now = clock.GetLocalNow().DateTime;
        var random = new Random(unchecked((int)clock.GetUtcNow().Ticks));
        foreach (var hours in notificationHours)
        {
            SendNotification(notifications[random.Next(notifications.Count)], now.AddHours(hours));
        }
    }

    private ILocalNotifications? Device => Node.Runtime.TryGetModule<DeviceFacilities>(out var facilities) ? facilities!.Notifications : null;
}
