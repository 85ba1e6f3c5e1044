using Gloamery.Engine;
using Gloamery.Engine.Ui;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// What of a mini-game tells the player what to do, read as a player reads it: the banner across its
/// screen (its words) and its hint hands (the pictures of a hand). A game's instruction belongs to the
/// game: once the game is over, none of it may be left on screen over what follows.
/// </summary>
internal static class InstructionReader
{
    /// <summary>The picture every hint hand shows.</summary>
    public const string HandPicture = "Sprites/MiniGames/Hand";

    /// <summary>The instruction's pieces below the game's node: its banners and hint hands, shown or not.</summary>
    public static IReadOnlyList<SceneNode> Of(MiniGameBase game) =>
        game.Node.SelfAndDescendants().Where(n => n.Name == "Banner" || IsHand(n)).ToList();

    /// <summary>How a player would name each piece that is on screen now: the banner's words, or "a hint hand".</summary>
    public static IEnumerable<string> Drawn(IEnumerable<SceneNode> pieces) =>
        pieces.Where(n => n.ActiveInHierarchy).Select(Describe).OfType<string>();

    private static bool IsHand(SceneNode n) => n.GetComponent<UiImage>()?.Sprite?.Texture.ResourcePath == HandPicture;

    private static string? Describe(SceneNode piece)
    {
        if (IsHand(piece))
        {
            return piece.GetComponent<UiImage>() is { Enabled: true } ? $"a hint hand ({piece.Name})" : null;
        }

        var words = piece.GetComponentsInChildren<UiText>().Where(t => t.Enabled && t.Node.ActiveInHierarchy && t.Text.Length > 0).Select(t => t.Text).ToList();
        return words.Count > 0 ? $"\"{string.Join(" ", words)}\"" : null;
    }
}
