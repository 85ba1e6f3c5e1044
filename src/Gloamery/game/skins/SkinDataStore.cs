using Gloamery.Engine.Documents;

/// <summary>A character's skins and the level positions at which the skin pop-up may open.</summary>
public class SkinDataStore : ContentRecord
{
    public List<int> LevelIndexList = new();
    public List<SkinData> SkinDataList = new();
    public string charSkinPrefsId = string.Empty;

    /// <summary>The skin to offer next (moves the offer rotation on); none when every skin is owned.</summary>
    public virtual SkinData? GetCurrentSkinData() => null;
}
