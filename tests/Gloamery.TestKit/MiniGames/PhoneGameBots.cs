using System.Numerics;

namespace Gloamery.Tests.MiniGames;

/// <summary>Bots of the phone and camera-aim games: they see the view through the phone, drag it, and press the phone's button.</summary>
internal static class PhoneGameBots
{
    public static readonly IReadOnlyDictionary<string, MiniGameBot> All = new Dictionary<string, MiniGameBot>
    {
        ["SendPhotoGame"] = new(Win: p => SendPhoto(p, "Ghost Photo"), Lose: p => SendPhoto(p, "Cat Photo", "Pizza Photo"), LossFailsLevelDirectly: true),
        ["RecordLanaGame"] = new(Win: RecordLana, Lose: null),
        ["TakeGhostPhotoGame"] = new(Win: p => TakeThePicture(p, "Ghost Target", Middle(0.47f)), Lose: null),
        ["FindLanaGame"] = new(Win: FindLana, Lose: null),
    };

    /// <summary>The screen point at <paramref name="x"/> across and half-way up.</summary>
    public static Vector2 Middle(float x) => new(1080 * x, 960);

    /// <summary>Aims the phone at the target until the shutter shows, then presses it.</summary>
    public static void TakeThePicture(MiniGamePlayer p, string target, Vector2 aimAt)
    {
        AimPhone(p, target, aimAt);
        p.Tap(p.ScreenOfUi("Button"));
    }

    /// <summary>
    /// Records Lana in the mode the phone shows: a record button up from the start is video (press it,
    /// then aim until the recording ends and the phone goes away); otherwise the photo, as above.
    /// </summary>
    public static void RecordLana(MiniGamePlayer p)
    {
        p.Step();
        if (!p.Shows("Button"))
        {
            TakeThePicture(p, "Lana Target", Middle(0.5f));
            return;
        }

        p.Tap(p.ScreenOfUi("Button"));
        p.WaitUntil(() => !p.Shows("Button"), 2);
        LookAroundAim.Aim(p, () => p.Node("Lana Target").Transform.Position, Middle(0.5f), 0.12f, () => !p.Shows("Phone Camera"));
    }

    /// <summary>Aims the phone at the target until its shutter offers the picture.</summary>
    public static void AimPhone(MiniGamePlayer p, string target, Vector2 aimAt) =>
        LookAroundAim.Aim(p, () => p.Node(target).Transform.Position, aimAt, 0.12f, () => p.Shows("Button"));

    /// <summary>Looks around until the view closes in on Lana (the hint canvas goes).</summary>
    public static void FindLana(MiniGamePlayer p) =>
        LookAroundAim.Aim(p, () => p.Node("Lana").Transform.Position + Vector3.UnitY, Middle(0.5f), 0.2f, () => !p.Shows("Find Canvas"));

    /// <summary>Taps each photo in turn, waiting for the gallery to come back between them.</summary>
    public static void SendPhoto(MiniGamePlayer p, params string[] photos)
    {
        foreach (var photo in photos)
        {
            p.WaitUntil(() => p.Shows("Gallery") && p.Node(photo).Transform.LocalScale.X > 0.2f, 10);
            p.Tap(p.ScreenOf(p.Node(photo).Transform.Position));
            p.WaitUntil(() => !p.Shows("Gallery"), 3);
        }
    }
}
