using Gloamery.Engine;
using Gloamery.Engine.Storage;

/// <summary>
/// The skins of a main character in the scene: for each skin the body parts it shows. Putting a skin
/// on (<see cref="OnSetSkinEvent"/>, relayed from the character's skin event) hides every skin's parts
/// and shows those of that skin. When it starts it converts an older save's skin once (episode 1
/// only, and only when that save has a skin) and, on the level's main character, puts on the selected skin.
/// </summary>
public class PlayerSkinControl : Component
{
    /// <summary>Set once the older save's skin was converted.</summary>
    public const string SynchCompletedKey = "isSynchCompletedKey";

    /// <summary>An older save's selected skin, as a <see cref="SkinType"/> value; read only.</summary>
    public const string OldSkinTypeKey = "currentSkinTypeKey";

    public SkinDataStore? SkinDataStore;
    public List<SkinProperties> SkinPropertyList = new();
    public string CharSkinPrefsId = string.Empty;

    /// <summary>
    /// The selected skin's id of this character in the current episode (the first skin's until one is
    /// chosen); the key is the store's selection key for the same character and episode.
    /// </summary>
    public string currentSkinId
    {
        get => SavedSettings.GetString(SkinDataStore.SelectedKey(CharSkinPrefsId, EpisodeId), FirstSkinId);
        set => SavedSettings.SetString(SkinDataStore.SelectedKey(CharSkinPrefsId, EpisodeId), value);
    }

    private static int EpisodeId => LevelManager.Instance?.currentEpisode?.episodeId ?? DataManager.CurrentEpisodeId;

    private string FirstSkinId => SkinPropertyList.Count > 0 ? SkinPropertyList[0].SkinId : string.Empty;

    /// <summary>Hides the parts of every skin, then shows the parts of each skin of type <paramref name="skinType"/>.</summary>
    public void OnSetSkinEvent(TypeOfSkin skinType)
    {
        foreach (var skin in SkinPropertyList)
        {
            SetShown(skin, false);
        }

        foreach (var skin in SkinPropertyList)
        {
            if (ReferenceEquals(skin.SkinType, skinType))
            {
                SetShown(skin, true);
            }
        }
    }

    /// <summary>The skin id an older save's <see cref="SkinType"/> value stands for; any other value gives the first skin's id.</summary>
    public string SynchronizeOldId(int type) => type switch
    {
        (int)SkinType.Alice_DefaultSkin => "aliceDefault",
        (int)SkinType.Alice_CheerleaderSkin => "aliceCheerleader",
        (int)SkinType.Alice_LeatherSkin => "aliceLeather",
        (int)SkinType.Alice_JeanSkin => "aliceJean",
        (int)SkinType.Alice_NerdSkin => "aliceNerd",
        _ => FirstSkinId,
    };

    /// <summary>Before the first frame (after the level found its main character): converts an older save, then the main character puts on its selected skin.</summary>
    protected override void OnStart()
    {
        if (SavedSettings.GetInt(SynchCompletedKey, 0) != 1 && DataManager.CurrentEpisodeId == 1)
        {
            SavedSettings.SetInt(SynchCompletedKey, 1);

            // Only an older save has a skin to bring over; without one, converting would write the
            // default over a skin the player already picked in the market before the first level.
            if (SavedSettings.HasKey(OldSkinTypeKey))
            {
                currentSkinId = SynchronizeOldId(SavedSettings.GetInt(OldSkinTypeKey, 0));
            }
        }

        var main = LevelManager.Instance?.MainCharacter;
        var own = GetComponent<Character>();
        if (main is not { CharacterData: { } data } || own is null || !ReferenceEquals(data, own.CharacterData))
        {
            return;
        }

        if (SkinDataStore is null)
        {
            EngineLog.Error($"The skin control on '{Node.Name}' has no skin store: the character keeps the skin it was built with.");
            return;
        }

        if (SkinDataStore.GetSelectedOrDefaultSkinData("The main character's skin")?.SkinType is { } type)
        {
            OnSetSkinEvent(type);
        }
    }

    private static void SetShown(SkinProperties skin, bool shown)
    {
        foreach (var part in skin.SkinList)
        {
            part?.SetActive(shown);
        }
    }
}
