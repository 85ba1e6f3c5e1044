/*
 * Compares the keys that real writes leave on disk with literal spellings. Each row of Keys pairs
 * a short name with a key; the test lists the stored keys, lets Write make the one write for that
 * name, lists them again and looks for the key among the new ones. The game scene is loaded first
 * because the episode writes go through the level manager's data store.
 */
using Gloamery.Engine;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Flow;

/// <summary>
/// The saved-setting keys as stored files hold them: a key renamed in code would lose every
/// player's progress, so each is spelled out here, with the one write that makes it.
/// </summary>
public sealed class SavedKeyTests : IDisposable
{
    private readonly GameTestWorld _world = new(standInSettings: [new("privacyPopup.autoAcceptAfterFrames", "1")]);

    public SavedKeyTests() => _world.LoadGameScene();

    public void Dispose() => _world.Dispose();

    private static EpisodeData Episode(int id) => LevelManager.Instance!.EpisodeDataStore!.GetEpisodeById(id)!;

    /// <summary>
    /// The left value picks a case in Write and the right one is the exact text on disk, so odd
    /// spellings such as currentOpisodeIDKey must stay as they are. A new row needs its own case,
    /// or it falls through to the default, which saves the prop.
    /// </summary>
    public static TheoryData<string, string> Keys => new()
    {
        { "coins", "Currency" },
        { "global level", "PlayerLevel" },
        { "plays", "PlayerPlayCount" },
        { "episode", "currentOpisodeIDKey" },
        { "vibration", "Vibration" },
        { "sound", "IsSoundActive" },
        { "hints", "HintCount" },
        { "review asked", "IsRateMeSend" },
        { "first open", "IsFirstOpen" },
        { "ghost", "GhostType" },
        { "skips", "SkipCounter" },
        { "version", "Version" },
        { "unlock cost", "UnlockCost" },
        { "big currency", "BigCurrency" },
        { "episode progress", "EpisodeProgress_1" },
        { "episode started", "IsEpisodeStart_1" },
        { "episode complete", "IsEpisodeComplete_1" },
        { "episode level", "CurrentLevel_1" },
        { "episode unlocked", "isEpisodeUnlockKey2" },
        { "episode plays", "episodePlayCounterKey1" },
        { "episode stage", "CurrentStage_1_1_0" },
        { "level started", "IsPlayedBefore_E1 (EpisodeData)_4_1.3" },
        { "skin offer shown", "IsSkinLevelFirstTimeOpen_0" },
        { "saved position", "SavedPosition_Lamp_1_1_0" },
        { "saved rotation", "SavedRotation_Lamp_1_1_0" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_piece_of_progress_is_stored_under_its_key(string what, string key)
    {
        var before = Stored();
        Write(what);
        // Except keeps only keys that were absent before, so a key already written while the scene
        // loaded would not count and its row would fail.
        var added = Stored().Except(before).ToList();

        // Looks for the key instead of comparing the whole list, since one write may create
        // several: saving the prop makes both a position and a rotation key.
        Assert.Contains(key, added);
    }

    /// <summary>
    /// Joins the names from the int, float and string tables, so a row does not have to say which
    /// type its value is stored as.
    /// </summary>
    private List<string> Stored()
    {
        var disk = _world.SavedOnDisk();
        return disk.Ints.Keys.Concat(disk.Floats.Keys).Concat(disk.Strings.Keys).ToList();
    }

    private static void Write(string what)
    {
        // A level controller and a saveable prop that never wake: only their saved values are used.
        var holder = new SceneNode("Holder");
        // Must come before the components are added, as the inactive node is what keeps them from
        // waking.
        holder.SetActive(false);
        var controller = holder.AddComponent<LevelControllerBase>();
        // This id ends up inside the key of the "level started" row, as the 4 in "_4_1.3".
        controller.levelId = 4;
        var saveable = holder.AddComponent<SaveableObjectController>();
        // Becomes the middle part of the prop's keys, as in SavedPosition_Lamp_1_1_0.
        saveable.objectId = "Lamp";
        switch (what)
        {
            case "coins": DataManager.Currency = 5; break;
            // Zero is also what a missing key reads as, so this row needs the write to be stored
            // even when it changes nothing.
            case "global level": DataManager.CurrentLevel = 0; break;
            case "plays": DataManager.PlayerPlayCount = 1; break;
            case "episode": DataManager.CurrentEpisodeId = 1; break;
            case "vibration": DataManager.Vibration = false; break;
            case "sound": DataManager.IsSoundActive = false; break;
            case "hints": DataManager.HintCount = 1; break;
            case "review asked": DataManager.IsRateMeSend = true; break;
            case "first open": DataManager.IsFirstOpen = true; break;
            case "ghost": DataManager.GhostType = 1; break;
            case "skips": DataManager.SkipCounter = 1; break;
            case "version": DataManager.Version = "1.0"; break;
            case "unlock cost": DataManager.UnlockCost = 120; break;
            case "big currency": DataManager.BigCurrency = 12.5; break;
            case "episode progress": Episode(1).Progress = 1; break;
            case "episode started": Episode(1).IsEpisodeStart = true; break;
            case "episode complete": Episode(1).IsEpisodeComplete = true; break;
            case "episode level": Episode(1).CurrentLevel = 1; break;
            case "episode unlocked": Episode(2).IsEpisodeUnlock = true; break;
            case "episode plays": Episode(1).EpisodePlayCounter = 1; break;
            case "episode stage": Episode(1).CurrentStage = 2; break;
            case "level started": controller.IsPlayedBefore = true; break;
            case "skin offer shown": controller.IsFirstTimeOpen = true; break;
            // Serves both "saved position" and "saved rotation", because one Save writes the two
            // keys.
            default: saveable.Save(); break;
        }
    }
}
