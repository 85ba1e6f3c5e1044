using Gloamery.Engine.Documents;

/// <summary>The content record that identifies a character: its skins and skin events.</summary>
public class CharacterData : ContentRecord
{
    public SkinDataStore? SkinDataStore;

    /// <summary>The character's skin event channel (raised when a skin is put on).</summary>
    public SkinEvent? SkinEvent;
}
