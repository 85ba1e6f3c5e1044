using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>
/// A plain speech bubble at the bottom of the screen: the speaker's name over the line, on the left
/// or the right. Stands in for the dialogue display (with its choice buttons) until that screen exists.
/// </summary>
public class UISpeechStandIn : UISpeech
{
    public UiRect? bubble;
    public UiText? nameText;
    public UiText? lineText;

    /// <summary>How far the bubble shifts toward the speaker's side, in reference pixels.</summary>
    public float sideOffset = 60f;

    public override void SetSpeechText(string text) => Show(string.Empty, text, isLeft: false);

    public override void UpdateSpeechTextWithName(string text, string characterName, bool isLeft) => Show(characterName, text, isLeft);

    private void Show(string speaker, string text, bool isLeft)
    {
        if (nameText is not null)
        {
            nameText.Text = speaker;
            nameText.Alignment = isLeft ? UiTextAlign.Left : UiTextAlign.Right;
        }

        if (lineText is not null)
        {
            lineText.Text = text;
        }

        if (bubble is not null)
        {
            bubble.AnchoredPosition = new Vector2(isLeft ? -sideOffset : sideOffset, bubble.AnchoredPosition.Y);
        }
    }
}
