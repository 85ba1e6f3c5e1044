namespace Gloamery.Tests.MiniGames;

/// <summary>The bot tables of the phone, crosshair and scan games, which <see cref="MiniGameBots"/> merges into its own.</summary>
internal static class AimAndScanBots
{
    public static IEnumerable<IReadOnlyDictionary<string, MiniGameBot>> Families => [PhoneGameBots.All, CrosshairGameBots.All, ScanGameBots.All];
}
