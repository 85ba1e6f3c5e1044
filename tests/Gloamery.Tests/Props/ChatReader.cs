using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

namespace Gloamery.Tests.Props;

/// <summary>
/// Reads a chat phone's screen as a player does: its bubbles in the order they were made, each
/// with its side (received bubbles sit on the left), its words, its emoji or photo, and where it is
/// in the chat app's own space (which the phone turns to run up the screen).
/// </summary>
internal static class ChatReader
{
    public static List<Bubble> Bubbles(SceneNode phone)
    {
        var chat = phone.FindChild("Chat") ?? throw new InvalidOperationException($"'{phone.Name}' has no chat app");
        var list = new List<Bubble>();
        foreach (var child in chat.Transform.Children)
        {
            var node = child.Node;
            if (node.IsDestroyed || node.FindChild("Back") is not { } back)
            {
                continue;
            }

            var words = node.FindChild("Words/Text")?.GetComponent<UiText>()?.Text ?? string.Empty;
            var emoji = node.FindChild("Emoji")?.GetComponent<SpriteVisual>() is { Enabled: true } e ? Picture(e) : null;
            var photo = node.FindChild("Photo")?.GetComponent<SpriteVisual>() is { } ph ? Picture(ph) : null;
            var tick = node.FindChild("Tick")?.GetComponent<SpriteVisual>() is { } t ? Picture(t) : null;
            list.Add(new Bubble(back.Transform.LocalPosition.X < 0, words, emoji, photo, tick, child.LocalPosition.Y, child.Position));
        }

        return list;
    }

    /// <summary>Where a new bubble is made, in the chat app's space.</summary>
    public static float StartY(SceneNode phone)
    {
        var chat = phone.FindChild("Chat")!.Transform;
        return chat.InverseTransformPoint(phone.FindChild("Message Spot")!.Transform.Position).Y;
    }

    /// <summary>The picture's file name, or null.</summary>
    public static string? Picture(SpriteVisual visual) => visual.Sprite?.Texture.ResourcePath is { } path ? Path.GetFileName(path) : null;

    /// <summary>One bubble as seen: received (left) or sent, its words, emoji, photo and tick pictures, its chat-space y and world position.</summary>
    internal sealed record Bubble(bool Received, string Words, string? Emoji, string? Photo, string? Tick, float Y, System.Numerics.Vector3 World);
}
