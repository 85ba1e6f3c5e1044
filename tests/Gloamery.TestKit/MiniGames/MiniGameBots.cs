namespace Gloamery.Tests.MiniGames;

/// <summary>
/// One bot per gallery game: how to win it and, where the game can fail, how to lose it, each played
/// only through <see cref="MiniGamePlayer"/> (what is drawn, and the finger). The bot table test plays
/// every entry; a gallery game without a bot fails it.
/// </summary>
internal static class MiniGameBots
{
    public static readonly IReadOnlyDictionary<string, MiniGameBot> All = Merge(new Dictionary<string, MiniGameBot>
    {
        ["DoorCrashGame"] = new(Win: p => NeedleReader.TapGood(p), Lose: null),
        ["WindowCrashGame"] = new(Win: p => NeedleReader.TapGood(p), Lose: null),
        ["MakePotionGame"] = new(Win: PotionReader.PourTheList, Lose: PotionReader.PourAWrongOne),
        ["TorchMiniGame"] = new(
            Win: p => ThrowReader.AimAndThrow(p, () => ThrowReader.Feet(p, "Carl"), waitForOnTarget: true),
            Lose: p => _ = ThrowReader.AimAndThrow(p, () => ThrowReader.Feet(p, "Sheriff"), waitForOnTarget: false)),
        ["Basketball"] = new(
            Win: p => ThrowReader.AimAndThrow(p, () => ThrowReader.Ring(p), waitForOnTarget: true),
            Lose: p => _ = ThrowReader.AimAndThrow(p, () => ThrowReader.Ring(p) + new System.Numerics.Vector3(1.5f, 0, 1.6f), waitForOnTarget: false)),
        ["FightGame"] = new(Win: p => Fight(p, good: true), Lose: p => Fight(p, good: false), LossFailsLevelDirectly: true),
    }, [.. TouchGameBots.Families, .. AimAndScanBots.Families]);

    /// <summary>The bots here and those of other families' files, in one table (a game listed twice is a mistake).</summary>
    private static Dictionary<string, MiniGameBot> Merge(Dictionary<string, MiniGameBot> own, IEnumerable<IReadOnlyDictionary<string, MiniGameBot>> families)
    {
        foreach (var family in families)
        {
            foreach (var (game, bot) in family)
            {
                own.Add(game, bot);
            }
        }

        return own;
    }

    /// <summary>Every time the dial comes up, a good (or a bad) tap, until the fight is over.</summary>
    private static void Fight(MiniGamePlayer p, bool good)
    {
        while (true)
        {
            p.WaitUntil(() => p.Shows("Needle") || !p.Shows("Fight Canvas"), 15);
            if (!p.Shows("Fight Canvas"))
            {
                return;
            }

            if (good)
            {
                NeedleReader.TapGood(p);
            }
            else
            {
                NeedleReader.TapBad(p);
            }
        }
    }
}

/// <summary>A bot: its win, its loss (null when the game cannot fail), and whether the loss ends the level without the failure stage.</summary>
internal sealed record MiniGameBot(Action<MiniGamePlayer> Win, Action<MiniGamePlayer>? Lose, bool LossFailsLevelDirectly = false);
