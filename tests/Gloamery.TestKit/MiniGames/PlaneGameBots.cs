namespace Gloamery.Tests.MiniGames;

/// <summary>Bots of the drag-on-a-plane games: each does what the drag demo shows until the game is done. Neither game can be lost.</summary>
internal static class PlaneGameBots
{
    public static readonly IReadOnlyDictionary<string, MiniGameBot> All = new Dictionary<string, MiniGameBot>
    {
        ["FindObjectGame"] = new(Win: p => DragDemoReader.FollowUntilGone(p, "Pack Canvas", 1.2), Lose: null),
        ["SetTripodGame"] = new(Win: p => DragDemoReader.FollowUntilGone(p, "Tripod Canvas", 0.1), Lose: null),
    };
}
