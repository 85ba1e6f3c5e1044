namespace Gloamery.Tests.MiniGames;

/// <summary>The bot tables of the drag, hold, gesture and choice families, one file each.</summary>
internal static class TouchGameBots
{
    public static IEnumerable<IReadOnlyDictionary<string, MiniGameBot>> Families => [PlaneGameBots.All, TargetGameBots.All, HoldGameBots.All, GestureGameBots.All];
}
