using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>One bubble of a phone's chat: a translated text, or an emoji in place of the text.</summary>
public class MessageBubble : Component
{
    /// <summary>The bubble's words (a text on a world canvas of the bubble).</summary>
    public UiText? Text;

    /// <summary>The emoji picture, shown only on emoji bubbles.</summary>
    public SpriteVisual? Emoji;

    /// <summary>
    /// Where the phone last sent the bubble in the chat's local y: moves that follow one another
    /// before the first has finished start from here, so quick messages never land on one another.
    /// </summary>
    internal float? PlannedY { get; set; }

    /// <summary>Shows the text-table text of <paramref name="key"/>; the emoji is hidden.</summary>
    public void SetText(string key)
    {
        if (Emoji is not null)
        {
            Emoji.Enabled = false;
        }

        if (Text is not null)
        {
            Text.Text = TextManager.Instance?.GetTextByKey(key) ?? key;
        }
    }

    /// <summary>Shows <paramref name="emoji"/> and no text.</summary>
    public void SetEmoji(Sprite? emoji)
    {
        if (Text is not null)
        {
            Text.Text = string.Empty;
        }

        if (Emoji is not null)
        {
            Emoji.Sprite = emoji;
            Emoji.Enabled = true;
        }
    }
}
