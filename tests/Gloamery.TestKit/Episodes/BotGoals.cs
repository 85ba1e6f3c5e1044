namespace Gloamery.Tests.Episodes;

/// <summary>Where a bot's plan ends, shared by the playthrough tests and the benchmarks.</summary>
internal static class BotGoals
{
    /// <summary>Every episode completed and the start screen back.</summary>
    internal static bool AllDone(GameBot bot) =>
        LevelManager.Instance?.EpisodeDataStore is { } store && store.AreAllEpisodeCompleted() && UIManager.Instance?.UIGameStart is { Node.ActiveInHierarchy: true };
}
