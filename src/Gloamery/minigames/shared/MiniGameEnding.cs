/// <summary>
/// The level-side bookkeeping of a failure, shared by the base report and by the two games that end
/// the level themselves instead of running their failure continuation.
/// </summary>
public static class MiniGameEnding
{
    /// <summary>
    /// The game's instruction leaves; level_fail then stage_fail for the current episode, level and
    /// stage; the level's started mark cleared; the stage dot marked wrong.
    /// </summary>
    public static void RecordFailure(MiniGameBase game)
    {
        game.EndInstructions();
        var episode = LevelManager.Instance?.currentEpisode;
        if (episode is not null)
        {
            Tarnwey.EventManager.LevelFailEvent(episode.episodeId, episode.CurrentLevel, episode.CurrentStage);
            Tarnwey.EventManager.StageFailEvent(episode.episodeId, episode.CurrentLevel, episode.CurrentStage);
        }

        if (LevelControllerBase.Instance is { } level)
        {
            level.IsPlayedBefore = false;
        }

        UIManager.Instance?.UIGamePlay?.UILevelPointController?.SetDoneLastPoint(false);
    }

    /// <summary>
    /// Direct level failure: the failure is recorded as above and the level fails at once, without
    /// the mini-game's failure continuation (its stored <c>OnFail</c> is not run).
    /// </summary>
    public static void FailLevel(MiniGameBase game)
    {
        RecordFailure(game);
        LevelControllerBase.Instance?.LevelFail();
    }
}
