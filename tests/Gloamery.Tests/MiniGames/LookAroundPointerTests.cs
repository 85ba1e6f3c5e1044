using System.Numerics;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// The way-to-look arrow of the look-around games: each opens with its target out of view and the
/// arrow at the screen's edge; a player who only drags toward the arrow brings the target into view,
/// and the arrow goes once it is there: inside the opening of the frame drawn over the view (the
/// window's bars and sill, the phone's body), not under the frame.
/// </summary>
public sealed class LookAroundPointerTests
{
    private static readonly Vector2 Centre = new(540, 960);

    [Theory]
    [InlineData("FindLanaGame", "Lana", 1f, false)]
    [InlineData("RecordLanaGame", "Lana Target", 0f, false)]
    [InlineData("TakeGhostPhotoGame", "Ghost Target", 0f, false)]
    [InlineData("RecordLanaGame", "Lana Target", 0f, true)]
    public void Dragging_toward_the_arrow_brings_the_target_into_view(string game, string target, float lift, bool behind)
    {
        using var p = new MiniGamePlayer(game);
        if (behind)
        {
            // Behind the player's back (the recording turns without limit): the arrow must still lead round.
            p.Node(target).Transform.Position = new Vector3(-1.5f, 1.5f, -4f);
        }

        p.Begin();
        var point = () => p.Node(target).Transform.Position + (Vector3.UnitY * lift);
        Assert.False(InView(p, point()), "the game opens with its target out of view");
        Assert.True(p.Shows("Look Arrow"));
        var arrow = p.ScreenOfUi("Look Arrow") - Centre;
        Assert.True(MathF.Abs(arrow.X) > 350f || MathF.Abs(arrow.Y) > 550f, $"the arrow sits at the screen's edge, not at {arrow}");

        LookAroundAim.Follow(p, new Vector2(540, 820), () => Vector2.Normalize(p.ScreenOfUi("Look Arrow") - Centre) * 12f,
            () => !p.Shows("Look Arrow"), 12f, 30);

        Assert.False(p.Shows("Look Arrow"));
        var at = p.Camera.WorldToViewportPoint(point());
        Assert.True(InOpening(p, point()), $"the arrow hid only once the target came into the frame's opening, not at {at}");
    }

    // In front of the camera and not under any bar of the frame drawn over the view.
    private static bool InView(MiniGamePlayer p, Vector3 point) => InOpening(p, point);

    private static bool InOpening(MiniGamePlayer p, Vector3 point)
    {
        var seen = p.Camera.WorldToViewportPoint(point);
        if (seen.Z <= 0f || seen.X is <= 0f or >= 1f || seen.Y is <= 0f or >= 1f)
        {
            return false;
        }

        var screen = new Vector2(seen.X * 1080f, seen.Y * 1920f);
        return !Bars(p).Any(bar => bar.Contains(screen));
    }

    // The opaque bars of the frame drawn over the game's view, as screen rectangles (reference pixels, y up).
    private static IEnumerable<ScreenRect> Bars(MiniGamePlayer p)
    {
        var (frame, names) = p.GameName == "FindLanaGame"
            ? ("Window Outline", new[] { "Top", "Bottom", "Left", "Right", "Sill" })
            : ("Phone Camera", new[] { "Frame Top", "Frame Bottom", "Frame Left", "Frame Right" });
        foreach (var name in names)
        {
            var bar = p.Node(frame).SelfAndDescendants().First(n => n.Name == name);
            var size = bar.GetComponent<Gloamery.Engine.Ui.UiRect>()!.Size;
            var centre = new Vector2(bar.Transform.Position.X, bar.Transform.Position.Y);
            yield return new ScreenRect(centre.X - (size.X / 2f), centre.X + (size.X / 2f), centre.Y - (size.Y / 2f), centre.Y + (size.Y / 2f));
        }
    }

    private readonly record struct ScreenRect(float XMin, float XMax, float YMin, float YMax)
    {
        public bool Contains(Vector2 at) => at.X > XMin && at.X < XMax && at.Y > YMin && at.Y < YMax;
    }
}
