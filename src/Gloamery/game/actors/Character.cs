using Gloamery.Engine;

/// <summary>
/// A speaking character of a level: its shown name, the content record that identifies it, and the
/// speech verbs that level steps bind (texts are text-table keys).
/// </summary>
public class Character : Component
{
    public string characterName = string.Empty;
    public CharacterData? CharacterData;

    /// <summary>The character's skin control (main characters only).</summary>
    public PlayerSkinControl? charachterSkinControl;

    /// <summary>Shows the line under the character's name on the right-hand layout.</summary>
    public virtual void SetSpeech(string text) => Show(Translate(text), isLeft: false);

    /// <summary>Shows the line followed by a space and <paramref name="parameter"/>.</summary>
    public virtual void SetSpeech(string text, string parameter) => Show(Translate(text) + " " + parameter, isLeft: false);

    /// <summary>Shows the line under the character's name on the left-hand layout.</summary>
    public virtual void SetSpeechLeft(string text) => Show(Translate(text), isLeft: true);

    private static string Translate(string text) => TextManager.Instance?.GetTextByKey(text) ?? text;

    private void Show(string text, bool isLeft)
    {
        var speech = UIManager.Instance?.UIGamePlay?.UISpeech;
        if (speech is null)
        {
            EngineLog.Warning($"'{characterName}' has a line but the scene has no speech display: {LogText.Outside(text)}");
            return;
        }

        speech.UpdateSpeechTextWithName(text, characterName, isLeft);
        speech.SetSpeechActive(true);
    }
}
