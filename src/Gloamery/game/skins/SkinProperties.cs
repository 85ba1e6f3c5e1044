using Gloamery.Engine;

/// <summary>The body parts of one skin on a character, with the skin's id and type.</summary>
public class SkinProperties
{
    public List<SceneNode> SkinList = new();
    public string SkinId = string.Empty;
    public TypeOfSkin? SkinType;
}
