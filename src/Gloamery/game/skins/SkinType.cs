/// <summary>The first character's skins as older saves stored them ("currentSkinTypeKey"); read only to convert those saves.</summary>
public enum SkinType
{
    Alice_DefaultSkin = 0,
    Alice_CheerleaderSkin = 1,
    Alice_LeatherSkin = 2,
    Alice_JeanSkin = 3,
    Alice_NerdSkin = 4,
}
