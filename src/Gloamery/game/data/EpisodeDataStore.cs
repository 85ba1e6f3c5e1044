using Gloamery.Engine.Documents;

/// <summary>
/// The episode list. Entry k is the episode whose id is k; index 0 and the entry after the last real
/// episode are placeholders, so "the next episode" is always the entry after the current one.
/// </summary>
public class EpisodeDataStore : ContentRecord
{
    public List<EpisodeData> EpisodeDataList = new();
    public Template? EpisodeUITemplate;

    public EpisodeData? GetEpisodeById(int id)
    {
        foreach (var e in EpisodeDataList)
        {
            if (!e.isFakeEpisode && e.episodeId == id)
            {
                return e;
            }
        }

        return EpisodeDataList.Count > 1 ? EpisodeDataList[1] : null;
    }

    /// <summary>Unlocks and selects at most one locked episode whose predecessor is finished.</summary>
    public void CalculateUnlockedEpisodesOnBegin()
    {
        for (var i = 1; i < EpisodeDataList.Count; i++)
        {
            var e = EpisodeDataList[i];
            var previous = EpisodeDataList[i - 1];
            if (!e.isFakeEpisode && !e.IsEpisodeUnlock && (previous.IsEpisodeComplete || previous.GetProgress() >= 1f))
            {
                e.IsEpisodeUnlock = true;
                DataManager.CurrentEpisodeId = e.episodeId;
                return;
            }
        }
    }

    public bool AreAllEpisodeCompleted() =>
        EpisodeDataList.Where(e => !e.isFakeEpisode).All(e => e.IsEpisodeComplete && e.GetProgress() >= 1f);

    public void SetNextEpisode(ref bool areAllEpsCompleted)
    {
        areAllEpsCompleted = AreAllEpisodeCompleted();
        if (EpisodeDataList.Count == 0)
        {
            return;
        }

        var current = PlayedEpisodeId();
        var j = (current % EpisodeDataList.Count) + 1;
        if (j >= EpisodeDataList.Count || EpisodeDataList[j].isFakeEpisode)
        {
            DataManager.CurrentEpisodeId = 1;
        }
        else
        {
            DataManager.CurrentEpisodeId = current + 1;
        }
    }

    public void UnlockNextEpisode()
    {
        var current = PlayedEpisodeId();
        var index = current + 1;
        if (index >= EpisodeDataList.Count)
        {
            return;
        }

        var next = EpisodeDataList[index];
        if (next.isFakeEpisode || next.IsEpisodeUnlock || AreAllEpisodeCompleted())
        {
            return;
        }

        UIManager.Instance?.UIGamePlay?.PushEpisodeUnlockNotification("Episode " + (current + 1) + " Unlocked");
        next.IsEpisodeUnlock = true;
    }

    /// <summary>
    /// The saved current episode id when it names a real episode of the list; otherwise (a
    /// placeholder, or an id the list does not reach: an edited or stale setting) the id of the
    /// episode <see cref="GetEpisodeById"/> falls back to, which is the one that was played.
    /// </summary>
    private int PlayedEpisodeId()
    {
        var saved = DataManager.CurrentEpisodeId;
        if (saved >= 0 && saved < EpisodeDataList.Count && !EpisodeDataList[saved].isFakeEpisode)
        {
            return saved;
        }

        return GetEpisodeById(saved)?.episodeId ?? 1;
    }
}
