using System.Globalization;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;

namespace Gloamery.Tests.MiniGames;

/// <summary>Bots of the scan games: they hold the tool on each character until the reading shows, and slide the UV lamp onto the faint footprint.</summary>
internal static class ScanGameBots
{
    /// <summary>The people to read, as the screen names them: each has a result button "Result &lt;name&gt;".</summary>
    public static List<string> Teachers(MiniGamePlayer p) =>
        p.Level.SelfAndDescendants().Where(n => n.Name.StartsWith("Result ", StringComparison.Ordinal) && n.GetComponent<Gloamery.Engine.Ui.UiButton>() is not null)
            .Select(n => n.Name["Result ".Length..]).ToList();

    /// <summary>The dancers: the people of the room who have a ghost's body beside their own.</summary>
    public static List<string> Dancers(MiniGamePlayer p) =>
        p.Level.SelfAndDescendants().Where(n => n.GetComponent<Character>() is not null && n.FindChild("Ghost") is not null).Select(n => n.Name).ToList();

    public static readonly IReadOnlyDictionary<string, MiniGameBot> All = new Dictionary<string, MiniGameBot>
    {
        ["BodyHeatGame"] = new(Win: p => TakeTemperatures(p, coldest: true), Lose: p => TakeTemperatures(p, coldest: false)),
        ["EMFMeasurementGame"] = new(Win: ReadEveryDancer, Lose: null),
        ["UVLightGame"] = new(Win: FollowTheFootprints, Lose: null),
    };

    /// <summary>Where a character's chest is on the screen.</summary>
    public static Vector2 Chest(MiniGamePlayer p, string character) => p.ScreenOf(p.Node(character).Transform.Position + new Vector3(0f, 1.2f, 0f));

    /// <summary>Holds the finger on <paramref name="at"/> until <paramref name="read"/>, then lifts it.</summary>
    public static void HoldUntil(MiniGamePlayer p, Vector2 at, Func<bool> read, double limitSeconds = 4)
    {
        p.Press(at);
        p.WaitUntil(read, limitSeconds);
        p.Release();
        p.Step();
    }

    /// <summary>Reads every teacher, then presses the result of the coldest one (or of the warmest, to lose).</summary>
    public static void TakeTemperatures(MiniGamePlayer p, bool coldest)
    {
        var teachers = Teachers(p);
        foreach (var teacher in teachers)
        {
            HoldUntil(p, Chest(p, teacher), () => p.Shows("Result " + teacher));
        }

        var readings = teachers.ToDictionary(t => t, t => float.Parse(Reading(p, t).TrimEnd('C', '°'), CultureInfo.InvariantCulture));
        var pick = coldest ? readings.MinBy(r => r.Value).Key : readings.MaxBy(r => r.Value).Key;
        p.Tap(p.ScreenOfUi("Result " + pick));
    }

    /// <summary>The reading shown on a teacher's result.</summary>
    public static string Reading(MiniGamePlayer p, string teacher) =>
        p.Node("Result " + teacher).FindChild("Temperature")!.GetComponent<Gloamery.Engine.Ui.UiText>()!.Text;

    /// <summary>Holds the meter on each dancer until the dancer shows its ghost.</summary>
    public static void ReadEveryDancer(MiniGamePlayer p)
    {
        foreach (var dancer in Dancers(p))
        {
            HoldUntil(p, Chest(p, dancer), () => p.Node(dancer).FindChild("Ghost")!.ActiveSelf);
        }
    }

    /// <summary>The footprint being searched: the one drawn faintly.</summary>
    public static SceneNode? Faint(MiniGamePlayer p) =>
        Enumerable.Range(1, 5).Select(n => p.Node("Footprint " + n))
            .FirstOrDefault(f => f.GetComponentsInChildren<SpriteVisual>().All(s => MathF.Abs(s.Color.A - 0.1f) < 0.01f));

    /// <summary>Slides the lamp so its light falls on each faint footprint in turn, taking a new grip at the screen's edge.</summary>
    public static void FollowTheFootprints(MiniGamePlayer p) =>
        LookAroundAim.Follow(p, new Vector2(540, 500), () =>
        {
            if (Faint(p) is not { } print)
            {
                return Vector2.Zero;
            }

            // The light falls 0.6 ahead of the lamp; 400 screen pixels move it a unit (up: along, right: across).
            var want = print.Transform.Position - new Vector3(0.6f, 0f, 0f) - p.Node("UV Lamp").Transform.Position;
            return new Vector2(-want.Z, want.X) * 400f;
        }, () => !p.Shows("UV Canvas"), 20f, 40);
}
