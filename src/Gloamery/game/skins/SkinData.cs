using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Storage;

/// <summary>
/// One skin of a character (content): its name and picture, how the market unlocks it, its price and
/// the body parts it shows. Whether the player owns it is saved under "isSkinPurchasedKey" + its id.
/// </summary>
public class SkinData : ContentRecord
{
    public const string PurchasedKeyPrefix = "isSkinPurchasedKey";

    public string VisualName = string.Empty;

    /// <summary>The character's name, sent with the purchase analytics.</summary>
    public string characterName = string.Empty;

    /// <summary>The skin's number, sent with the purchase analytics.</summary>
    public int eventId;

    /// <summary>The skin's id; part of its saved keys.</summary>
    public string prefsKey = string.Empty;

    public Sprite? SkinSprite;
    public SkinState skinState;
    public bool isDefaultSkin;
    public int price;

    /// <summary>Which body parts it shows.</summary>
    public TypeOfSkin? SkinType;

    public string SkinId => prefsKey;

    public int Price => price;

    public bool IsDefaultSkin => isDefaultSkin;

    /// <summary>The player owns the skin (the default skin from the start); saved at once when set.</summary>
    public bool IsSkinPurchased
    {
        get => SavedSettings.GetInt(PurchasedKeyPrefix + prefsKey, isDefaultSkin ? 1 : 0) == 1;
        set => SavedSettings.SetInt(PurchasedKeyPrefix + prefsKey, value ? 1 : 0);
    }

    public Sprite? GetSprite() => SkinSprite;

    public SkinState GetSkinState() => skinState;
}
