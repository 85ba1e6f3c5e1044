using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;

namespace Gloamery.Tests.MiniGames;

/// <summary>Bots of the gesture and choice games: a fast swipe, a tap, a mask and its confirmation, the ghost whose name fits the clue. None of them can be lost.</summary>
internal static class GestureGameBots
{
    public static readonly IReadOnlyDictionary<string, MiniGameBot> All = new Dictionary<string, MiniGameBot>
    {
        ["TossACoinGame"] = new(Win: p => Swipe(p, 120f), Lose: null),
        ["TruthOrDare"] = new(Win: p => p.Tap(new Vector2(540, 900)), Lose: null),
        ["SelectMaskGame"] = new(Win: p => ChooseAMask(p, confirm: true), Lose: null),
        ["SelectCarlLoverGhostGame"] = new(Win: p => p.Tap(ButtonOf(p, ClueFits(p, fits: true))), Lose: null),
    };

    /// <summary>
    /// An upward swipe from the lower screen, <paramref name="pixelsPerFrame"/> per frame for five
    /// frames; a person's hand flicks no faster than its flick speed.
    /// </summary>
    public static void Swipe(MiniGamePlayer p, float pixelsPerFrame)
    {
        if (p.Hand is { } hand)
        {
            pixelsPerFrame = MathF.Min(pixelsPerFrame, hand.FlickPixelsPerSecond * (float)HeadlessHost.FrameSeconds);
        }

        p.Press(new Vector2(540, 500));
        for (var i = 0; i < 5; i++)
        {
            p.Host.Pointer.MoveTo(p.Host.Pointer.Position + new Vector2(0, pixelsPerFrame));
            p.Host.Step();
        }

        p.LetGo();
    }

    /// <summary>Taps where the hand points, then (when asked) the select button once it shows.</summary>
    public static void ChooseAMask(MiniGamePlayer p, bool confirm)
    {
        p.WaitUntil(() => p.Shows("Mask Hand"), 2);
        p.Tap(p.ScreenOfUi("Mask Hand"));
        if (confirm)
        {
            p.WaitUntil(() => p.Shows("Select"), 1);
            p.Tap(p.ScreenOfUi("Select"));
        }
    }

    /// <summary>The ghost whose name fits the banner's clue (letters signed "M."), or one whose name does not.</summary>
    public static string ClueFits(MiniGamePlayer p, bool fits) =>
        p.Node("Lineup Canvas").SelfAndDescendants().Where(n => n.Name.EndsWith(" Button", StringComparison.Ordinal))
            .Select(n => n.FindChild("Label")!.GetComponent<UiText>()!.Text)
            .First(name => name.StartsWith('M') == fits);

    public static Vector2 ButtonOf(MiniGamePlayer p, string ghost) => p.ScreenOfUi(ghost + " Button");
}
