using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Storage;

/// <summary>An episode: its levels in play order, and the player's saved progress through it.</summary>
public class EpisodeData : ContentRecord
{
    public int episodeId;
    public int episodeResourceId;
    public string episodeName = string.Empty;
    public Sprite? EpisodeSprite;
    public Sprite? EpisodeBackground;
    public bool isFakeEpisode;
    public CharacterData? MainCharacterData;
    public List<LevelData> levelDataList = new();
    public string isEpisodeUnlockKey = string.Empty;
    public string episodePlayCounterKey = string.Empty;

    /// <summary>Highest 1-based position in the level list completed.</summary>
    public int Progress
    {
        get => SavedSettings.GetInt("EpisodeProgress_" + episodeId, 0);
        set => SavedSettings.SetInt("EpisodeProgress_" + episodeId, value);
    }

    public bool IsEpisodeStart
    {
        get => DataManager.GetBool(EpisodeStartKey, false);
        set => DataManager.SetBool(EpisodeStartKey, value);
    }

    public bool IsEpisodeComplete
    {
        get => DataManager.GetBool("IsEpisodeComplete_" + episodeId, false);
        set => DataManager.SetBool("IsEpisodeComplete_" + episodeId, value);
    }

    /// <summary>Id of the episode's current level.</summary>
    public int CurrentLevel
    {
        get => SavedSettings.GetInt("CurrentLevel_" + episodeId, 1);
        set => SavedSettings.SetInt("CurrentLevel_" + episodeId, value);
    }

    /// <summary>The stage to resume. Keyed by the global level counter too, so it survives only until the next win.</summary>
    public int CurrentStage
    {
        get => SavedSettings.GetInt(CurrentStageKey, 0);
        set => SavedSettings.SetInt(CurrentStageKey, value);
    }

    public bool IsEpisodeUnlock
    {
        get => DataManager.GetBool("isEpisodeUnlockKey" + episodeId, episodeId == 1);
        set => DataManager.SetBool("isEpisodeUnlockKey" + episodeId, value);
    }

    public int EpisodePlayCounter
    {
        get => SavedSettings.GetInt("episodePlayCounterKey" + episodeId, 0);
        set => SavedSettings.SetInt("episodePlayCounterKey" + episodeId, value);
    }

    private string CurrentStageKey => "CurrentStage_" + CurrentLevel + "_" + episodeId + "_" + DataManager.CurrentLevel;

    public LevelData? GetCurrentLevelData()
    {
        var current = CurrentLevel;
        foreach (var level in levelDataList)
        {
            if (level.id == current)
            {
                return level;
            }
        }

        return levelDataList.Count > 0 ? levelDataList[0] : null;
    }

    public int GetCurrentLevelIndex()
    {
        var data = GetCurrentLevelData();
        return data is null ? 0 : levelDataList.IndexOf(data);
    }

    public virtual string GetCurrentLevelPath() => "Levels/E" + episodeResourceId + "/" + (GetCurrentLevelData()?.templateName ?? string.Empty);

    public float GetProgress() => levelDataList.Count == 0 ? 0f : Math.Clamp(Progress / (float)levelDataList.Count, 0f, 1f);

    public string GetStageName() => GetCurrentLevelData()?.levelName ?? string.Empty;

    /// <summary>Sends "episode_start" the first time; <see cref="IsEpisodeStart"/> is set once the event is delivered.</summary>
    public void CheckEpisodeStart() => Tarnwey.EventManager.EpisodeStartOnce(EpisodeStartKey, episodeId);

    private string EpisodeStartKey => "IsEpisodeStart_" + episodeId;

    public virtual void CheckEpisodeCompletion(ref bool isEpisodeComplete)
    {
        if (levelDataList.Count > 0 && GetCurrentLevelIndex() == levelDataList.Count - 1)
        {
            LevelManager.Instance?.CompleteEpisode();
            isEpisodeComplete = true;
        }
        else
        {
            isEpisodeComplete = false;
        }
    }

    /// <summary>The success screen's bookkeeping: progress, then the next level (wrapping to the first).</summary>
    public void LevelCompleted(ref bool isEpisodeComplete)
    {
        CheckEpisodeCompletion(ref isEpisodeComplete);
        var n = GetCurrentLevelIndex() + 1;
        if (Progress < n)
        {
            Progress = n;
        }

        if (n > levelDataList.Count - 1)
        {
            n = 0;
        }

        if (levelDataList.Count > 0)
        {
            CurrentLevel = levelDataList[n].id;
        }
    }

    /// <summary>The record's text form, which saved keys embed: its asset name and type name.</summary>
    public override string ToString() => AssetName + " (" + nameof(EpisodeData) + ")";
}
