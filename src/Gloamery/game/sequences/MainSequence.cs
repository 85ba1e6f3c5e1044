/// <summary>A stage of the main kind: a checkpoint with a stage id, saved and reported when it starts.</summary>
public class MainSequence : SequenceSystemBase
{
    public int stageId;

    public override void Play()
    {
        var episode = LevelManager.Instance?.currentEpisode;
        if (episode is not null)
        {
            episode.CurrentStage = stageId;
        }

        if (stageId == GamePlayManager.FailedStageId)
        {
            GamePlayManager.IsFailed = false;
        }

        LevelControllerBase.Instance?.Save(stageId);
        if (episode is not null)
        {
            Tarnwey.EventManager.StageStartEvent(episode.episodeId, episode.CurrentLevel, stageId);
        }

        base.Play();
    }
}
