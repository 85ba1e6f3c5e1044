/*
 * Checks the saved record of an episode (progress, current level, start, complete and unlock
 * marks) and how the episode store picks the next episode from it. The constructor gives each test
 * the same list: placeholder, an episode of three levels, one of two levels, placeholder. Tests
 * call BuildManagers only where a level or the current episode needs the scene's managers; the
 * others work on the records alone. Values are set through the records or the saved settings, then
 * one call is made and the records are read back.
 */
using Gloamery.Engine.Storage;
using Xunit;

namespace Gloamery.Tests.Flow;

public sealed class EpisodeRecordTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public EpisodeRecordTests() => _f.AddEpisodes(3, 2);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looks up by list position, which equals the episode id only because AddEpisodes puts a
    /// placeholder at index 0. E(3) is therefore the closing placeholder.
    /// </summary>
    private EpisodeData E(int id) => _f.Store.EpisodeDataList[id];

    [Fact]
    public void Completing_the_last_level_wraps_the_episode_and_selects_the_next_one()
    {
        _f.BuildManagers();
        var e1 = E(1);
        // Level 3 of 3 is the last, so completing it stores progress 3, turns the current level
        // back to 1 and selects episode 2.
        e1.CurrentLevel = 3;
        var complete = false;
        e1.LevelCompleted(ref complete);
        Assert.True(complete);
        Assert.Equal(3, e1.Progress);
        Assert.Equal(1, e1.CurrentLevel);
        Assert.Equal(2, DataManager.CurrentEpisodeId);

        // Completing level 2 after level 3 keeps the higher progress.
        e1.CurrentLevel = 2;
        e1.LevelCompleted(ref complete);
        // The flag still held true from the first call, so this also shows that LevelCompleted
        // writes false itself.
        Assert.False(complete);
        Assert.Equal(3, e1.Progress);

        // The last real episode wraps to episode 1 because the next entry is the closing placeholder.
        DataManager.CurrentEpisodeId = 2;
        E(2).CurrentLevel = 2;
        E(2).LevelCompleted(ref complete);
        Assert.Equal(1, DataManager.CurrentEpisodeId);
    }

    [Theory]
    [InlineData(-6)]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(99)]
    public void A_saved_episode_id_out_of_range_falls_back_to_the_first_episode_and_the_level_still_ends(int saved)
    {
        _f.BuildManagers();
        // Written past DataManager to plant a bad value: 0 and 3 are the placeholders' positions,
        // -6 and 99 lie outside the four entries.
        SavedSettings.SetInt("currentOpisodeIDKey", saved);
        var level = new Gloamery.Engine.SceneNode("Level");
        var final = _f.Stage<MainSequence>(level, "Final", 1, _f.Log("closing"));
        final.isFinalStage = true;

        final.Play();
        _f.Host.Step();

        Assert.Equal(["closing"], _f.Steps);
        Assert.True(E(2).IsEpisodeUnlock);

        // Moving on after the level, too, starts from the episode that was played.
        var complete = false;
        _f.Store.SetNextEpisode(ref complete);
        Assert.Equal(2, DataManager.CurrentEpisodeId);
    }

    [Fact]
    public void An_episode_without_levels_answers_safe_values_and_completing_it_changes_nothing()
    {
        var empty = new EpisodeData { episodeId = 9, episodeResourceId = 9 };
        empty.Progress = 3;

        Assert.Null(empty.GetCurrentLevelData());
        Assert.Equal(0, empty.GetCurrentLevelIndex());
        Assert.Equal(0f, empty.GetProgress());
        Assert.Equal(string.Empty, empty.GetStageName());
        // Starts as true so that the false below can only come from the call.
        var complete = true;
        empty.LevelCompleted(ref complete);
        Assert.False(complete);
        Assert.Equal(1, empty.CurrentLevel);
    }

    [Fact]
    public void An_episode_starts_once_and_its_saved_values_read_back_as_written()
    {
        var e1 = E(1);
        e1.CheckEpisodeStart();
        e1.CheckEpisodeStart();
        // The second call sends nothing, because the first one has already set the started mark.
        Assert.Equal(["episode_start"], _f.Analytics);

        (e1.Progress, e1.CurrentLevel, e1.EpisodePlayCounter, e1.IsEpisodeComplete, E(2).IsEpisodeUnlock) = (2, 3, 4, true, true);
        Assert.Equal((true, 2, 3, 4, true, true), (e1.IsEpisodeStart, e1.Progress, e1.CurrentLevel, e1.EpisodePlayCounter, e1.IsEpisodeComplete, E(2).IsEpisodeUnlock));
        e1.IsEpisodeStart = false;
        Assert.False(e1.IsEpisodeStart);
    }

    [Fact]
    public void Unlocking_on_begin_opens_at_most_one_episode_whose_predecessor_is_done()
    {
        // Progress equal to the level count of 3 is what makes episode 1 done here; its complete
        // mark is not set.
        E(1).Progress = 3;
        _f.Store.CalculateUnlockedEpisodesOnBegin();
        Assert.True(E(2).IsEpisodeUnlock);
        Assert.Equal(2, DataManager.CurrentEpisodeId);
        Assert.False(E(3).IsEpisodeUnlock);
    }

    [Fact]
    public void Lookups_fall_back_to_safe_entries()
    {
        Assert.Same(E(1), _f.Store.GetEpisodeById(42));
        E(1).CurrentLevel = 99;
        // Level 99 is beyond the three levels, so the index falls back to 0 and the path to the
        // first level's template.
        Assert.Equal(0, E(1).GetCurrentLevelIndex());
        Assert.Equal("Levels/E1/Code Level 1", E(1).GetCurrentLevelPath());
    }

    [Fact]
    public void Unlocking_the_next_episode_does_nothing_when_every_episode_is_complete()
    {
        foreach (var e in _f.Store.EpisodeDataList.Where(e => !e.isFakeEpisode))
        {
            e.IsEpisodeComplete = true;
            e.Progress = e.levelDataList.Count;
        }

        _f.Store.UnlockNextEpisode();
        Assert.False(E(2).IsEpisodeUnlock);
    }
}
