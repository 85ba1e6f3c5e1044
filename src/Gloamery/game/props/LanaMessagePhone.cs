/// <summary>A chat phone whose sent bubbles carry read ticks.</summary>
public class LanaMessagePhone : MessagePhone
{
    /// <summary>Every bubble with a tick turns it blue (the other side has read the chat).</summary>
    public void SetBlueTickAll()
    {
        if (messageBubbles is null)
        {
            return;
        }

        foreach (var bubble in messageBubbles)
        {
            (bubble as LanaMessageBubble)?.SetBlueTick();
        }
    }
}
