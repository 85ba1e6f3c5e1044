/*
 * Starts the shipped level and, for three spoken lines, projects the speaker through the top
 * camera and compares the side of the screen with the bubble's tail sprite and the name plate.
 * Speaker finds the character by climbing from the current sequence to the top of its tree with
 * RootOf and searching downwards, so the level must have been started first.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.TestKit;
using Gloamery.Tests.MiniGames;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>
/// Where the speech bubble is drawn in a level: its tail and the name plate on the side of the
/// screen where the speaker stands, and the whole bubble above the bottom banner.
/// </summary>
public sealed class SpeechPlacementTests : IDisposable
{
    /// <summary>The bottom banner's height: 50 points at three reference pixels each.</summary>
    private const float BannerTop = 150f;

    private readonly GameTestWorld _w = new(content: GameContent.Shipped);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void On_the_porch_each_speakers_tail_and_name_plate_are_on_the_speakers_side_above_the_banner()
    {
        _w.LoadGameScene();
        _w.Host.Step();
        _w.Host.TapOn(UIManager.Instance!.UIGameStart!.startButton!);
        var speech = UIManager.Instance!.UIGamePlay!.UISpeech!;
        var plate = speech.Name!.GetComponent<UiRect>()!;
        var bubble = speech.SpeechBubble!.GetComponent<UiRect>()!;
        var heard = new HashSet<string>();
        foreach (var line in new[] { "Bram", "Alice", "Bram" })
        {
            // Bram speaks twice, so a name alone cannot tell his lines apart; name and text
            // together make the wait pass over a line already checked.
            _w.Host.StepUntil(() => speech.Name.ActiveInHierarchy && speech.nameText!.Text == line && !heard.Contains(line + speech.speechText!.Text), 20);
            heard.Add(line + speech.speechText!.Text);
            var seen = MiniGamePlayer.TopCamera().WorldToScreenPoint(Speaker(line).Transform.Position + new Vector3(0f, 1.2f, 0f));
            // 540 is half the 1080-wide screen: a speaker seen at x = 300 needs the left sprite
            // and a plate centred below 540. The next check also demands a positive Z, meaning in
            // front of the camera, as the side would mean nothing otherwise.
            var speakerOnLeft = seen.X < 540f;
            Assert.True(seen.Z > 0f && seen.X is > 0f and < 1080f, $"{line} is in the shot ({seen})");
            Assert.Equal(speakerOnLeft, speech.speechBubble!.Sprite == speech.speechBubbleLeft);
            Assert.Equal(speakerOnLeft, plate.ScreenBox.Center.X < 540f);
            Assert.True(bubble.ScreenBox.Min.Y >= BannerTop, $"the bubble's bottom {bubble.ScreenBox} clears the banner");
        }
    }

    private SceneNode Speaker(string name)
    {
        var root = UIManager.Instance!.UIGamePlay!.UISpeech!.Node;
        foreach (var level in RootOf(GameStateController.Instance!.currentSequence!.Node).SelfAndDescendants())
        {
            if (level.GetComponent<Character>() is { } c && c.characterName == name)
            {
                return level;
            }
        }

        // Failing here names the missing character instead of leaving a null for the projection to
        // trip over.
        throw new InvalidOperationException($"no character {name} in the level ({root.Name})");
    }

    private static SceneNode RootOf(SceneNode node)
    {
        while (node.Parent is { } up)
        {
            node = up;
        }

        return node;
    }
}
