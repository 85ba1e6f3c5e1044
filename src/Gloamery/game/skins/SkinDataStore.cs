using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Storage;

/// <summary>
/// A character's skins (content): the list in offer order, the level positions at which the offer
/// pop-up may open, and the character's part of the saved keys. It answers which skin is selected
/// (saved per character and per selected episode) and which not-yet-owned skin to offer next (a
/// saved rotation that moves on with every question).
/// </summary>
public class SkinDataStore : ContentRecord
{
    public const string SelectedKeyPrefix = "currentSkinIndexKey";
    public const string QueueKeyPrefix = "orderIndexKey";

    /// <summary>How many steps the offer rotation takes before it gives up looking.</summary>
    private const int MaxOfferAttempts = 100;

    public List<int> LevelIndexList = new();
    public List<SkinData> SkinDataList = new();
    public string charSkinPrefsId = string.Empty;

    /// <summary>The selected skin's id in the selected episode (the default skin's until the player picks one).</summary>
    public string selectedSkinId
    {
        get => SavedSettings.GetString(SelectedKey(charSkinPrefsId, DataManager.CurrentEpisodeId), defaultSkinId);
        set
        {
            EngineLog.Info("value = " + value);
            SavedSettings.SetString(SelectedKey(charSkinPrefsId, DataManager.CurrentEpisodeId), value);
        }
    }

    /// <summary>The id of the first skin marked as the default (the content gives every store one).</summary>
    public string defaultSkinId => DefaultSkinData?.prefsKey ?? string.Empty;

    /// <summary>The first skin marked as the default; none only in broken content.</summary>
    public SkinData? DefaultSkinData => SkinDataList.Find(s => s is not null && s.isDefaultSkin);

    /// <summary>The skin whose id is <see cref="selectedSkinId"/>; none when no skin has that id.</summary>
    public SkinData? selectedSkinData => GetSelectedSkinData();

    /// <summary>The saved position of the offer rotation.</summary>
    public int queueIndex
    {
        get => SavedSettings.GetInt(QueueKeyPrefix + charSkinPrefsId, 0);
        set => SavedSettings.SetInt(QueueKeyPrefix + charSkinPrefsId, value);
    }

    /// <summary>The saved key of a character's selected skin in an episode.</summary>
    public static string SelectedKey(string charSkinPrefsId, int episodeId) =>
        SelectedKeyPrefix + charSkinPrefsId + episodeId.ToString(CultureInfo.InvariantCulture);

    public void SetSelectedSkinId(string id) => selectedSkinId = id;

    public SkinData? GetSelectedSkinData()
    {
        var id = selectedSkinId;
        return SkinDataList.Find(s => s is not null && s.prefsKey == id);
    }

    /// <summary>
    /// The selected skin, or — when the saved selection names no skin of this store — the default skin,
    /// with one warning from <paramref name="caller"/>. The fallback is shown, not saved: the player's
    /// saved choice stays as it was.
    /// </summary>
    public SkinData? GetSelectedOrDefaultSkinData(string caller)
    {
        var selected = GetSelectedSkinData();
        if (selected is not null)
        {
            return selected;
        }

        EngineLog.Warning($"{caller}: the selected skin \"{LogText.Outside(selectedSkinId)}\" of \"{charSkinPrefsId}\" is not in its store {AssetName}; the default skin is shown.");
        return DefaultSkinData;
    }

    /// <summary>
    /// The skin to offer next: the rotation moves one step at a time (saved at once) to the next skin
    /// that is neither owned nor selected. None, with the rotation where it was, when there is no such
    /// skin or no selected skin. Every call moves the rotation on.
    /// </summary>
    public virtual SkinData? GetCurrentSkinData()
    {
        var selected = selectedSkinData;
        if (selected is null)
        {
            EngineLog.Warning("There is No selected Skin");
            return null;
        }

        if (!SkinDataList.Exists(s => IsCandidate(s, selected)))
        {
            return null;
        }

        SkinData? tried = null;
        for (var attempt = 1; attempt <= MaxOfferAttempts; attempt++)
        {
            // Unchecked: a saved position at the top of the int range wraps instead of throwing.
            var position = unchecked(queueIndex + 1);
            queueIndex = position;

            // A saved position below zero (an edited or damaged save) still names a skin of the list.
            var count = SkinDataList.Count;
            tried = SkinDataList[((position % count) + count) % count];
            if (IsCandidate(tried, selected))
            {
                return tried;
            }
        }

        EngineLog.Info("available skin could not find");
        return tried;
    }

    private static bool IsCandidate(SkinData? skin, SkinData selected) =>
        skin is not null && !skin.IsSkinPurchased && !ReferenceEquals(skin, selected);
}
