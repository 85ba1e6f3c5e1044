using System.Collections;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;

/// <summary>
/// A chat phone with a photo gallery: the send-photo mini-game picks one of its pictures, which the
/// phone sends into the chat. The correct picture, once sent, flickers into its changed picture
/// (what the photo really shows).
/// </summary>
public class AmberMessagePhone : MessagePhone
{
    public const float OthersShrinkSeconds = 0.5f;
    public const float ChosenShrinkDelay = 0.5f;
    public const float ChosenShrinkSeconds = 0.25f;
    public const float WrongPhotoSeconds = 1f;

    /// <summary>The gallery app.</summary>
    [RequiredLink] public SceneNode galery = null!;

    /// <summary>The gallery's pictures.</summary>
    [RequiredLink] public List<SendPhotoGamePhoto> Photos = new();

    [RequiredLink] public SoundHolder messageSound = null!;

    // The correct picture's reveal after it is sent: a first wait, then waits each followed by a switch
    // between the changed and the default picture, ending on the changed one (1.4 s in all).
    private static readonly float[] Reveal = [0.5f, 0.3f, 0.2f, 0.2f, 0.1f, 0.1f];

    /// <summary>The gallery instead of the chat, or the chat instead of the gallery.</summary>
    public void OpenGaleryApp(bool isGalery)
    {
        galery.SetActive(isGalery);
        messageApp.Node.SetActive(!isGalery);
    }

    /// <summary>Every gallery picture back to its size.</summary>
    public void ResetPhone()
    {
        foreach (var photo in Photos)
        {
            photo.ResetPhoto();
        }
    }

    /// <summary>
    /// Sends a gallery picture into the chat: the others shrink away, the chosen one after them; then
    /// the chat opens with the photo's bubble and a sound. A correct picture then flickers into its
    /// changed picture, a wrong one just sits there; <paramref name="onSent"/> runs after that.
    /// </summary>
    public void SendIcon(SendPhotoGamePhoto sendPhoto, Action? onSent)
    {
        ArgumentNullException.ThrowIfNull(sendPhoto);
        foreach (var photo in Photos)
        {
            if (!ReferenceEquals(photo, sendPhoto))
            {
                photo.Transform.ScaleTo(0f, OthersShrinkSeconds);
            }
        }

        sendPhoto.Transform.ScaleTo(0f, ChosenShrinkSeconds).WithDelay(ChosenShrinkDelay)
            .WhenDone(() => StartRoutine(Sent(sendPhoto, onSent)));
    }

    private IEnumerator Sent(SendPhotoGamePhoto photo, Action? onSent)
    {
        OpenGaleryApp(false);
        var entry = NextEntryIndex;
        var bubble = SendPhotoWithReturnBubble(photo.spriteRenderer?.Sprite);
        messageSound.PlaySound(false);
        if (!photo.isCorrect)
        {
            yield return new WaitSeconds(WrongPhotoSeconds);
            onSent?.Invoke();
            yield break;
        }

        yield return new WaitSeconds(Reveal[0]);
        for (var i = 1; i < Reveal.Length; i++)
        {
            yield return new WaitSeconds(Reveal[i]);
            bubble?.SetPhoto(i % 2 == 1 ? photo.changedPSprite : photo.defaultSprite);
        }

        KeepPicture(entry, photo.changedPSprite);
        onSent?.Invoke();
    }
}
