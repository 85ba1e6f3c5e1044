using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// A character's smartphone with its chat app, a prop that level steps drive: texts sent and
/// received, heart and tombstone emoji, photos, the contact's name and picture. Each new bubble is
/// made at the bottom of the chat and every bubble moves one step along the chat's local −y, which
/// the content turns to point up the screen, so older bubbles rise above newer ones.
/// <para>
/// The chat history is one list for the whole process: a phone in a reloaded gameplay scene (after a
/// retry or a rewind) rebuilds the conversation from it. The history is a list of text keys, with
/// "hearth", "tombstone" and "nude" (a sent photo) for the pictures; the photos' pictures are kept
/// beside it, so a rebuilt photo shows its picture.
/// </para>
/// </summary>
public class MessagePhone : Component
{
    public const string HearthEntry = "hearth";
    public const string TombstoneEntry = "tombstone";
    public const string PhotoEntry = "nude";

    /// <summary>How far every bubble moves for a new text or emoji bubble, and for a new photo.</summary>
    public const float TextStep = 0.05f;
    public const float PhotoStep = 0.075f;
    public const float MoveSeconds = 0.2f;

    public const string KimName = "Kim";
    public const string SheriffName = "Sheriff";

    // The pictures of the history's entries, index for index (null for everything but photos).
    private static readonly List<Sprite?> Pictures = new();

    /// <summary>Templates of sent and received text or emoji bubbles (their roots carry a <see cref="MessageBubble"/>).</summary>
    [RequiredLink] public Template sentMessageTemplate = null!;
    [RequiredLink] public Template receivedMessageTemplate = null!;

    /// <summary>Template of a sent photo's bubble (its root carries a <see cref="PhotoMessageBubble"/>).</summary>
    [RequiredLink] public Template nudePhotoMessageTemplate = null!;

    /// <summary>Where new text and emoji bubbles are made; its rotation is every new bubble's.</summary>
    [RequiredLink] public NodeTransform messagePosition = null!;

    /// <summary>Where new photo bubbles are made.</summary>
    [RequiredLink] public NodeTransform photoPosition = null!;

    /// <summary>The chat app: the parent of every bubble.</summary>
    [RequiredLink] public NodeTransform messageApp = null!;

    /// <summary>The contact's name.</summary>
    [RequiredLink] public UiText author = null!;

    /// <summary>The contact's picture.</summary>
    [RequiredLink] public SpriteVisual avatar = null!;

    /// <summary>
    /// In the chat app, the highest a bubble's middle may rise and still show whole under the contact
    /// bar: a bubble planned above it is hidden, so old messages never climb over the header or off
    /// the phone. None set: every bubble shows.
    /// </summary>
    public NodeTransform? visibleTop;

    /// <summary>This phone's bubbles, oldest first.</summary>
    public List<MessageBubble>? messageBubbles;

    /// <summary>The chat history of the process, oldest first.</summary>
    public static List<string>? messages;

    [RequiredLink] public Sprite kimAvatar = null!;
    [RequiredLink] public Sprite hearthEmoji = null!;
    [RequiredLink] public Sprite tombstoneEmoji = null!;

    /// <summary>A sent text bubble showing the text of <paramref name="text"/>.</summary>
    public void SendMessage(string text) => TextBubble(sentMessageTemplate, text);

    /// <summary>A received text bubble showing the text of <paramref name="text"/>.</summary>
    public void ReceiveMessage(string text) => TextBubble(receivedMessageTemplate, text);

    public void ReceiveHearthEmoji() => EmojiBubble(HearthEntry, hearthEmoji);

    public void ReceiveTombstoneEmoji() => EmojiBubble(TombstoneEntry, tombstoneEmoji);

    public void SendPhoto(Sprite sprite) => SendPhotoWithReturnBubble(sprite);

    /// <summary>A photo bubble showing <paramref name="sprite"/>; null (logged) when the phone has no photo template.</summary>
    public PhotoMessageBubble? SendPhotoWithReturnBubble(Sprite? sprite)
    {
        var bubble = NewBubble<PhotoMessageBubble>(nudePhotoMessageTemplate, photoPosition);
        Record(PhotoEntry, sprite);
        bubble?.SetPhoto(sprite);
        MoveAllMessages(PhotoStep);
        return bubble;
    }

    public void SetKim()
    {
        SetAuthor(KimName);
        avatar.Sprite = kimAvatar;
    }

    /// <summary>The contact becomes the sheriff; the picture stays.</summary>
    public void SetSherif() => SetAuthor(SheriffName);

    /// <summary>A new, empty history (the bubbles on screen stay).</summary>
    public void ClearMessages()
    {
        messages = new List<string>();
        Pictures.Clear();
    }

    /// <summary>
    /// Drops the history's last <paramref name="count"/> entries (those of the attempt being repeated),
    /// before the phone shows any bubble; a count of none, or of more than the history holds, does nothing.
    /// </summary>
    public void RemoveLastMessageByCount(int count)
    {
        if (HasBubbles || messages is null || count < 1 || messages.Count < count)
        {
            return;
        }

        messages.RemoveRange(messages.Count - count, count);
        Align();
    }

    /// <summary>
    /// Rebuilds the history as bubbles, before the phone shows any: entries alternate received (the
    /// first) and sent, the emoji show their pictures, a photo shows its picture, the rest their texts.
    /// </summary>
    public void LoadOldMessages()
    {
        if (HasBubbles || messages is null)
        {
            return;
        }

        Align();
        for (var i = 0; i < messages.Count; i++)
        {
            var entry = messages[i];
            if (entry == PhotoEntry && Pictures[i] is { } picture)
            {
                NewBubble<PhotoMessageBubble>(nudePhotoMessageTemplate, photoPosition)?.SetPhoto(picture);
                MoveMessageDirect(PhotoStep);
                continue;
            }

            var bubble = NewBubble<MessageBubble>(i % 2 == 0 ? receivedMessageTemplate : sentMessageTemplate, messagePosition);
            switch (entry)
            {
                case HearthEntry:
                    bubble?.SetEmoji(hearthEmoji);
                    break;
                case TombstoneEntry:
                    bubble?.SetEmoji(tombstoneEmoji);
                    break;
                default:
                    bubble?.SetText(entry);
                    break;
            }

            MoveMessageDirect(TextStep);
        }
    }

    /// <summary>Every bubble moves <paramref name="value"/> along the chat's local −y in 0.2 s (at once while skipping).</summary>
    public void MoveAllMessages(float value)
    {
        if (GameStateController.Instance?.isSkipped == true)
        {
            MoveMessageDirect(value);
            return;
        }

        foreach (var bubble in Bubbles)
        {
            var target = Planned(bubble) - value;
            bubble.PlannedY = target;
            bubble.Transform.KillTweens();
            bubble.Transform.MoveLocalYTo(target, MoveSeconds);
            ShowIfOnScreen(bubble);
        }
    }

    /// <summary>Every bubble jumps <paramref name="value"/> along the chat's local −y.</summary>
    public void MoveMessageDirect(float value)
    {
        foreach (var bubble in Bubbles)
        {
            var target = Planned(bubble) - value;
            bubble.PlannedY = target;
            bubble.Transform.KillTweens();
            var p = bubble.Transform.LocalPosition;
            bubble.Transform.LocalPosition = p with { Y = target };
            ShowIfOnScreen(bubble);
        }
    }

    /// <summary>Replaces the picture kept for a photo entry (a sent photo that changed on screen).</summary>
    protected static void KeepPicture(int index, Sprite? picture)
    {
        Align();
        if (messages is not null && index >= 0 && index < messages.Count && messages[index] == PhotoEntry)
        {
            Pictures[index] = picture;
        }
    }

    /// <summary>The index the next history entry gets.</summary>
    protected static int NextEntryIndex => messages?.Count ?? 0;

    protected override void OnWake() => messageBubbles ??= new List<MessageBubble>();

    private bool HasBubbles => messageBubbles is { Count: > 0 };

    private List<MessageBubble> Bubbles => messageBubbles ??= new List<MessageBubble>();

    private static float Planned(MessageBubble bubble) => bubble.PlannedY ?? bubble.Transform.LocalPosition.Y;

    // The chat runs up the screen along its local -y: a bubble planned past the top line leaves the screen.
    private void ShowIfOnScreen(MessageBubble bubble)
    {
        if (visibleTop is not null && messageApp is not null && !bubble.IsDestroyed)
        {
            var top = messageApp.InverseTransformPoint(visibleTop.Position).Y;
            bubble.Node.SetActive(Planned(bubble) >= top - 1e-4f);
        }
    }

    // Keeps the pictures index for index with the history, whoever changed the list.
    private static void Align()
    {
        var count = messages?.Count ?? 0;
        if (Pictures.Count > count)
        {
            Pictures.RemoveRange(count, Pictures.Count - count);
        }

        while (Pictures.Count < count)
        {
            Pictures.Add(null);
        }
    }

    private static void Record(string entry, Sprite? picture = null)
    {
        messages ??= new List<string>();
        Align();
        messages.Add(entry);
        Pictures.Add(picture);
    }

    private void TextBubble(Template? template, string key)
    {
        var bubble = NewBubble<MessageBubble>(template, messagePosition);
        Record(key);
        bubble?.SetText(key);
        MoveAllMessages(TextStep);
    }

    private void EmojiBubble(string entry, Sprite? emoji)
    {
        var bubble = NewBubble<MessageBubble>(receivedMessageTemplate, messagePosition);
        Record(entry);
        bubble?.SetEmoji(emoji);
        MoveAllMessages(TextStep);
    }

    private void SetAuthor(string name)
    {
        author.Text = name;
    }

    // A bubble from its template under the chat app, placed at the spot with the rotation of the
    // message spot, and added to the phone's bubbles. Missing content is logged; the story goes on.
    private T? NewBubble<T>(Template? template, NodeTransform? spot)
        where T : MessageBubble
    {
        if (template is null || spot is null)
        {
            EngineLog.Error($"The phone '{Node.Name}' cannot show a {typeof(T).Name}: set its bubble templates, messageApp, messagePosition and photoPosition.");
            return null;
        }

        var root = template.InstantiateRoot(messageApp.Node);
        if (root.GetComponent<T>() is not { } bubble)
        {
            EngineLog.Error($"The bubble template {template.DocumentPath} has no {typeof(T).Name} on its root.");
            SceneNode.Destroy(root);
            return null;
        }

        root.Transform.SetPositionAndRotation(spot.Position, messagePosition.Rotation);
        Bubbles.Add(bubble);
        return bubble;
    }
}
