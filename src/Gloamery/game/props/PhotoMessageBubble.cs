using Gloamery.Engine.Rendering;

/// <summary>A chat bubble showing a sent photo.</summary>
public class PhotoMessageBubble : MessageBubble
{
    public SpriteVisual? Photo;

    public void SetPhoto(Sprite? photo)
    {
        if (Photo is not null)
        {
            Photo.Sprite = photo;
        }
    }
}
