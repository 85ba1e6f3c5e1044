using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>A speech bubble on a prop of the scene; level steps give it its text.</summary>
public class BubblePopUp : Component
{
    public UiText? bubbleLabel;

    /// <summary>Shows the text-table text of <paramref name="key"/>.</summary>
    public void SetText(string key)
    {
        if (bubbleLabel is not null)
        {
            bubbleLabel.Text = TextManager.Instance?.GetTextByKey(key) ?? key;
        }
    }
}
