using Gloamery.Engine;

/// <summary>The speech bubble with its two choice buttons.</summary>
public class UISpeech : Component
{
    public virtual void SetSpeechText(string text)
    {
        _ = text;
    }

    /// <summary>Shows a character's line under its name, on the left-hand or right-hand layout.</summary>
    public virtual void UpdateSpeechTextWithName(string text, string characterName, bool isLeft)
    {
        _ = isLeft;
        SetSpeechText(string.IsNullOrEmpty(characterName) ? text : characterName + ": " + text);
    }

    public virtual void SetActive(bool active) => Node.SetActive(active);

    /// <summary>Shows a two-way choice; the chosen button runs <paramref name="first"/> or <paramref name="second"/>.</summary>
    public virtual void SetOption(OptionData? option, Action first, Action second)
    {
    }
}
