using Gloamery.Engine;

/// <summary>A speaking character in a level.</summary>
public class Character : Component
{
    public string characterName = string.Empty;
    public CharacterData? CharacterData;
}
