/*
 * Checks how saved values are read back and what writing them sets off. DataManager and the
 * episode data sit on top of SavedSettings, so tests put raw values under a key and read the
 * property, or read properties from an empty store to see the defaults. The last test goes through
 * GamePlayManager to see which counters move when a level is left.
 */
using Gloamery.Engine.Storage;
using Xunit;

namespace Gloamery.Tests.Flow;

public sealed class SavedProgressTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_fresh_installation_reads_the_defaults_and_creates_no_keys()
    {
        _f.AddEpisodes(2, 2);
        var e1 = _f.Store.EpisodeDataList[1];
        var e2 = _f.Store.EpisodeDataList[2];
        // The values are compared as boxed objects, so the type has to match as well as the
        // number: big currency expects 10.0, and an int 10 would fail. The array performs every
        // read before the first check.
        var reads = new (string Name, object Actual, object Expected)[]
        {
            ("coins", DataManager.Currency, 0),
            ("global level", DataManager.CurrentLevel, 0),
            ("episode", DataManager.CurrentEpisodeId, 1),
            ("sound", DataManager.IsSoundActive, true),
            ("vibration", DataManager.Vibration, true),
            ("skip counter", DataManager.HintCount, 2),
            ("review asked", DataManager.IsRateMeSend, false),
            ("first open sent", DataManager.IsFirstOpen, false),
            ("big currency", DataManager.BigCurrency, 10.0),
            ("unlock cost", DataManager.UnlockCost, 100),
            ("episode 1 unlocked", e1.IsEpisodeUnlock, true),
            ("episode 2 unlocked", e2.IsEpisodeUnlock, false),
            ("episode 1 level", e1.CurrentLevel, 1),
            ("episode 1 stage", e1.CurrentStage, 0),
            ("episode 1 progress", e1.Progress, 0),
        };
        foreach (var (name, actual, expected) in reads)
        {
            Assert.True(Equals(expected, actual), $"{name}: expected {expected}, read {actual}");
        }

        // Checked after the reads, because reading a default must not store it. Episode 1 reads as
        // unlocked above although its key is absent.
        Assert.False(SavedSettings.HasKey("Currency"));
        Assert.False(SavedSettings.HasKey("isEpisodeUnlockKey1"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_saved_boolean_is_true_only_when_it_holds_1(int stored, bool expected)
    {
        // The cases 2 and -1 show that the value is compared with 1 and not merely tested for
        // being non-zero.
        SavedSettings.SetInt("Vibration", stored);
        Assert.Equal(expected, DataManager.Vibration);
    }

    [Fact]
    public void Every_coin_level_and_big_currency_write_notifies_and_unreadable_doubles_read_as_the_default()
    {
        var notified = new List<string>();
        DataManager.OnCurrencyUpdate += () => notified.Add("coins");
        DataManager.OnLevelUpdate += () => notified.Add("level");
        DataManager.OnBigCurrencyUpdate += () => notified.Add("big");
        DataManager.Currency = 5;
        // The same amount again still notifies: listeners hear about writes, not changes, so five
        // writes give five entries.
        DataManager.Currency = 5;
        DataManager.CurrentLevel = 3;
        DataManager.BigCurrency = 2.5;
        DataManager.BigCurrency = 2.5;
        Assert.Equal(["coins", "coins", "level", "big", "big"], notified);

        // Big currency is stored as text; text that is no number gives the same 10.0 as a fresh
        // installation instead of an error.
        SavedSettings.SetString("BigCurrency", "abc");
        Assert.Equal(10.0, DataManager.BigCurrency);
    }

    // Stored files hold these keys (the writes are pinned with the keys' spelling elsewhere): each
    // is read back from the same key.
    [Fact]
    public void What_a_stored_file_holds_under_a_key_is_what_the_game_reads()
    {
        SavedSettings.SetInt("UnlockCost", 250);
        SavedSettings.SetString("BigCurrency", "12.75");
        SavedSettings.SetString("Version", "1.4.2");
        SavedSettings.SetInt("PlayerLevel", 9);

        Assert.Equal((250, 12.75, "1.4.2", 9), (DataManager.UnlockCost, DataManager.BigCurrency, DataManager.Version, DataManager.CurrentLevel));
    }

    [Fact]
    public void Leaving_a_level_counts_the_play_and_only_a_win_raises_the_level_counter()
    {
        // An empty scene under this name gives the menu load something to find without building
        // anything.
        _f.Host.Runtime.SceneFlow.Source = new Gloamery.Engine.CodeSceneSource().Add("GameScene", _ => { });
        var manager = new Gloamery.Engine.SceneNode("GPM").AddComponent<GamePlayManager>();
        // Not a win: the level counter stays at 0 while the play counter goes to 1.
        manager.LoadMainMenu(false);
        Assert.Equal((0, 1), (DataManager.CurrentLevel, DataManager.PlayerPlayCount));
        // A win raises both, from (0, 1) to (1, 2).
        manager.LoadMainMenu(true);
        Assert.Equal((1, 2), (DataManager.CurrentLevel, DataManager.PlayerPlayCount));
    }
}
