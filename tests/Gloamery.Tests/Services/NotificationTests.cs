/*
 * Checks the re-engagement notifications by running a NotificationManager in a test world whose
 * device clock moves only when the test advances it. Start builds such a world over a data folder
 * and steps it until the manager has scheduled; AssertSchedule then compares the pending list with
 * the time of that start. Two worlds on the same ScratchFolder and clock play two starts of one
 * installation, with the pending file and the journal carried from one to the next. The first
 * world has to be disposed before the second one starts, because closing it is part of what is
 * tested.
 */
using Gloamery.Engine;
using Gloamery.Platform;
using Gloamery.Platform.Desktop.Notifications;
using Gloamery.TestKit;
using Tarnwey;
using Xunit;

namespace Gloamery.Tests.Services;

/// <summary>
/// The re-engagement notifications on a fake device clock: what each start leaves pending on disk,
/// what the journal says about it, and what happens to a notification whose time comes.
/// </summary>
public sealed class NotificationTests
{
    /// <summary>
    /// The offset of +2 hours is checked too: AssertSchedule compares it with the offset of each
    /// due time, so the same instants given in UTC would fail.
    /// </summary>
    private static readonly DateTimeOffset Morning = new(2026, 3, 14, 9, 30, 0, TimeSpan.FromHours(2));

    private static readonly Dictionary<string, string> JournalOnly = new() { ["notifications.desktop"] = "false" };

    /// <summary>
    /// The second start comes 40 minutes later, at 10:10, so its first text is due at 16:10 instead
    /// of 15:30. A leftover of the first start would make the pending list longer than the four
    /// expected hours.
    /// </summary>
    [Fact]
    public void Each_start_cancels_everything_and_schedules_four_texts_6_12_24_and_48_hours_ahead()
    {
        using var data = new ScratchFolder("notifications");
        var clock = new FakeDeviceClock(Morning);
        using (var first = Start(data.Root, clock))
        {
            AssertSchedule(first, Morning);
        }

        // A second start within the hour: the first start's four are gone, four new ones wait.
        clock.Advance(TimeSpan.FromMinutes(40));
        using var second = Start(data.Root, clock);
        AssertSchedule(second, Morning.AddMinutes(40));
        var kinds = second.Journal("notifications.jsonl").Select(l => l.GetProperty("kind").GetString()).ToList();
        Assert.Equal(["cancelAll", "channel", "scheduled", "scheduled", "scheduled", "scheduled", "cancelAll", "channel", "scheduled", "scheduled", "scheduled", "scheduled"], kinds);
        // Entries 0 to 5 belong to the first start, so entry 6 is the second start's cancelAll,
        // which must have found the first start's four.
        Assert.Equal(4, second.Journal("notifications.jsonl")[6].GetProperty("cancelled").GetInt32());

        // The list on disk is the one the next start finds.
        var onDisk = File.ReadAllText(Path.Combine(data.Root, "notifications", DesktopNotifications.PendingFileName));
        Assert.Equal(4, System.Text.Json.JsonDocument.Parse(onDisk).RootElement.GetArrayLength());
    }

    [Fact]
    public void A_notification_shows_when_its_time_comes_while_the_game_runs_and_one_missed_while_closed_is_journaled()
    {
        using var data = new ScratchFolder("notifications");
        var clock = new FakeDeviceClock(Morning);
        using (var w = Start(data.Root, clock))
        {
            // One second past the first due time: at 15:30:01 the 6-hour text is due and the other
            // three are not.
            clock.Advance(TimeSpan.FromHours(6) + TimeSpan.FromSeconds(1));
            w.Step(2);
            var delivered = w.Journal("notifications.jsonl").Where(l => l.GetProperty("kind").GetString() == "delivered").ToList();
            Assert.Single(delivered);
            Assert.Equal(3, w.StandIns.Facilities!.Notifications.Pending.Count);
        }

        // Closed for a day: the 12 h and 24 h ones fell due with nobody to show them.
        clock.Advance(TimeSpan.FromHours(24));
        // The clock now stands 30 hours and 1 second after Morning. The 12 and 24-hour texts are
        // past due and count as missed; the 48-hour one is still ahead and is merely replaced by
        // the new schedule.
        using var next = Start(data.Root, clock);
        var missed = next.Journal("notifications.jsonl").Where(l => l.GetProperty("kind").GetString() == "missed").ToList();
        Assert.Equal(2, missed.Count);
        AssertSchedule(next, Morning.AddHours(30).AddSeconds(1));
    }

    [Fact]
    public void A_notification_scheduled_after_the_last_frame_is_still_on_disk_when_the_game_closes()
    {
        using var data = new ScratchFolder("notifications");
        using (var w = Start(data.Root, new FakeDeviceClock(Morning)))
        {
            // Due after the four regular texts. No Step follows the send, so the entry must reach
            // the file through the send itself or through the closing of the world.
            var late = new Gloamery.Platform.Notifications.LocalNotification("Gloamery", "late", "icon_0", "icon_1", Morning.DateTime.AddHours(72));
            Assert.True(w.StandIns.Facilities!.Notifications.SendNotification(late, "gloamery") > 0);
        }

        var onDisk = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Root, "notifications", DesktopNotifications.PendingFileName)));
        // Four from the start plus this one, which is appended and therefore sits at index 4.
        Assert.Equal(5, onDisk.RootElement.GetArrayLength());
        Assert.Equal("late", onDisk.RootElement[4].GetProperty("Text").GetString());
    }

    [Fact]
    public void Only_the_first_manager_schedules_and_a_platform_without_notifications_is_no_error()
    {
        using var w = Start(null, new FakeDeviceClock(Morning));
        // Start has already made one manager. The second must destroy itself without scheduling;
        // otherwise eight texts would be pending, or four new ones in place of the old.
        var second = w.Runtime.CreateNode("NotificationManager", w.Runtime.ActiveScene).AddComponent<NotificationManager>();
        w.Step(2);
        Assert.True(second.IsDestroyed);
        Assert.Equal(4, w.StandIns.Facilities!.Notifications.Pending.Count);

        using var bare = new GameTestWorld(standInSettings: JournalOnly, startServices: false);
        // Taken away before the manager's node exists, so the manager meets the missing facility
        // in its very first frame.
        bare.Runtime.GetModule<DeviceFacilities>().Notifications = null;
        bare.Runtime.CreateNode("NotificationManager", bare.Runtime.ActiveScene).AddComponent<NotificationManager>();
        bare.Step(2);
        Assert.Empty(bare.Errors);
    }

    /// <summary>
    /// Plays one start of the game. The fake clock goes in before the manager is created, since the
    /// due times are counted from the clock the manager finds.
    /// </summary>
    private static GameTestWorld Start(string? dataDirectory, FakeDeviceClock clock)
    {
        var w = new GameTestWorld(dataDirectory, JournalOnly, startServices: false);
        w.Runtime.GetModule<DeviceFacilities>().Clock = clock;
        w.Runtime.CreateNode("NotificationManager", w.Runtime.ActiveScene).AddComponent<NotificationManager>();
        w.Step(2);
        return w;
    }

    /// <summary>
    /// The hours are compared in list order and without tolerance, which works because the clock
    /// stands still while the manager schedules. Each text only has to be one of the manager's own,
    /// so the choice among them is left open.
    /// </summary>
    private static void AssertSchedule(GameTestWorld w, DateTimeOffset start)
    {
        var pending = w.StandIns.Facilities!.Notifications.Pending;
        var texts = NotificationTexts();
        Assert.Equal([6.0, 12, 24, 48], pending.Select(p => (p.Due - start).TotalHours).ToArray());
        Assert.All(pending, p =>
        {
            Assert.Equal(start.Offset, p.Due.Offset);
            Assert.Equal("Gloamery", p.Title);
            Assert.Equal("gloamery", p.Channel);
            Assert.Equal(("icon_0", "icon_1"), (p.SmallIcon, p.LargeIcon));
            Assert.Contains(p.Text, texts);
        });
        var channel = Assert.Single(w.StandIns.Facilities.Notifications.Channels);
        Assert.Equal(new Gloamery.Platform.Notifications.NotificationChannel("gloamery", "Gloamery", "Generic notifications", 3), channel);
    }

    private static List<string> NotificationTexts() => new NotificationManager().notifications;
}
