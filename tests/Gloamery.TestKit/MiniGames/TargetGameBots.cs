using System.Numerics;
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
        for (var frame = 0; frame < 360 && keepGoing(); frame++)
        {
            p.Host.Pointer.MoveTo(p.Host.Pointer.Position + step());
            p.Host.Step();
        }
    }

    /// <summary>Where the marker is, less where the bar element <paramref name="mark"/> is (reference pixels along the bar).</summary>
    public static float MarkerOffset(MiniGamePlayer p, string mark) => p.ScreenOfUi("Marker").X - p.ScreenOfUi(mark).X;

    private static void PickTheLock(MiniGamePlayer p)
    {
        p.Tap(Middle);
        p.Press(Middle);
        DragWhile(p, () => new Vector2(MarkerOffset(p, "Target Mark") < 0 ? 6 : -6, 0), () => p.Shows("Lock Canvas"));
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
        DragWhile(p, () => new Vector2(MarkerOffset(p, "Photo") < 0 ? 6 : -6, 0), () => recording.PlaybackSpeed == 0f);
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
