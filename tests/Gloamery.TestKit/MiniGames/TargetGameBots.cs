using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Video;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// Bots of the drag-to-target games: each drags a little at a time, watching what moves (a marker on a
/// bar, a half of a bookshelf or of a cover) until it reaches the mark the player is shown.
/// </summary>
internal static class TargetGameBots
{
    public static readonly IReadOnlyDictionary<string, MiniGameBot> All = new Dictionary<string, MiniGameBot>
    {
        ["LockpickGame"] = new(Win: PickTheLock, Lose: null),
        ["FindGhostInCamera"] = new(Win: p => FindTheGhost(p, rightMonitor: true), Lose: p => FindTheGhost(p, rightMonitor: false)),
        ["LibraryGame"] = new(Win: PushTheShelfApart, Lose: null),
        ["OijaBoardGame"] = new(Win: OpenTheBoard, Lose: null),
    };

    private static readonly Vector2 Middle = new(540, 700);

    /// <summary>Keeps the finger down and moves it a few pixels a frame while <paramref name="keepGoing"/> holds (at most 6 s).</summary>
    public static void DragWhile(MiniGamePlayer p, Func<Vector2> step, Func<bool> keepGoing)
    {
        // A person keeps the same pace between looks: each look carries the finger on by the frames to the next.
        var frames = p.Hand is { } hand ? (float)(hand.LookSeconds / HeadlessHost.FrameSeconds) : 1f;
        var limit = p.Now + 6;
        while (p.Now < limit && keepGoing())
        {
            p.AimFinger(p.Finger + (step() * frames));
            p.Glance();
        }
    }

    /// <summary>
    /// Drags along the bar until the marker lies on the mark: an exact bot a few pixels a frame the way
    /// it has to go, a person most of the way at each look (the marker follows the finger across).
    /// </summary>
    public static void DragOnto(MiniGamePlayer p, Func<float> offset, Func<bool> keepGoing)
    {
        if (!p.IsHuman)
        {
            DragWhile(p, () => new Vector2(offset() < 0 ? 6 : -6, 0), keepGoing);
            return;
        }

        var limit = p.Now + 6;
        while (p.Now < limit && keepGoing())
        {
            p.AimFinger(p.Finger - new Vector2(offset() * 0.8f, 0));
            p.Glance();
        }
    }

    /// <summary>Where the marker is, less where the bar element <paramref name="mark"/> is (reference pixels along the bar).</summary>
    public static float MarkerOffset(MiniGamePlayer p, string mark) => p.ScreenOfUi("Marker").X - p.ScreenOfUi(mark).X;

    private static void PickTheLock(MiniGamePlayer p)
    {
        p.Tap(Middle);
        p.Press(Middle);
        DragOnto(p, () => MarkerOffset(p, "Target Mark"), () => p.Shows("Lock Canvas"));
        p.Release();
    }

    /// <summary>The monitor showing a moving picture is the one that caught something.</summary>
    public static string MonitorWithMotion(MiniGamePlayer p, bool motion) =>
        Enumerable.Range(1, 4).Select(k => "Monitor " + k)
            .First(m => p.Node(m).SelfAndDescendants().Any(n => n.GetComponent<VideoPlayback>() is { IsPlaying: true }) == motion);

    private static void FindTheGhost(MiniGamePlayer p, bool rightMonitor)
    {
        p.Tap(p.ScreenOf(p.Node(MonitorWithMotion(p, rightMonitor)).Transform.Position));
        if (!rightMonitor)
        {
            return;
        }

        p.WaitUntil(() => p.Shows("Photo"), 2);
        p.Press(Middle);
        var recording = p.Find<VideoPlayback>("Recording");
        DragOnto(p, () => MarkerOffset(p, "Photo"), () => recording.PlaybackSpeed == 0f);
        p.Release();
    }

    private static void PushTheShelfApart(MiniGamePlayer p)
    {
        foreach (var (half, line, outward) in new[] { ("Shelf Left", "Line Left", -1f), ("Shelf Right", "Line Right", 1f) })
        {
            bool Through() => outward * (p.Node(half).Transform.Position.X - p.Node(line).Transform.Position.X) > 0.02f;
            p.Press(p.ScreenOf(p.Node(half).Transform.Position + new Vector3(0, 1.2f, 0)));
            DragWhile(p, () => new Vector2(outward * 8, 0), () => !Through());
            p.Release();
        }
    }

    private static void OpenTheBoard(MiniGamePlayer p)
    {
        foreach (var (half, outward) in new[] { ("Cover Left", -1f), ("Cover Right", 1f) })
        {
            bool Open() => EulerNearZero(p.Node(half).Transform.LocalEulerAngles.Z);
            p.Press(p.ScreenOf(p.Node(half + " Touch").Transform.Position));
            DragWhile(p, () => new Vector2(outward * 8, 0), () => !Open() && p.Node(half).Transform.IsTweening() is false);
            p.Release();
            p.WaitUntil(Open, 1);
        }
    }

    private static bool EulerNearZero(float z) => z < 0.5f || z > 359.5f;
}
