using Gloamery.Engine;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>The preview scenes the window check photographs hold still on their screen, however many frames follow.</summary>
public sealed class ScreenPreviewTests
{
    [Theory]
    [InlineData("ScreenSpeech", "Someone left the porch lamp burning. Nobody has lived here for years.", false)]
    [InlineData("ScreenChoice", null, true)]
    public void A_preview_holds_the_game_once_its_screen_shows(string scene, string? line, bool choice)
    {
        using var world = new GameTestWorld(content: GameContent.Shipped);
        world.LoadScene(scene);
        world.StepUntil(() => GamePause.IsHeld(LevelPreview.PauseName), 15);
        var speech = UIManager.Instance!.UIGamePlay!.UISpeech!;

        world.Step(300);

        Assert.True(GamePause.IsHeld(LevelPreview.PauseName));
        Assert.Equal(choice, speech.Options!.ActiveInHierarchy);
        // A null line marks the row that expects options instead of a spoken line, so exactly one
        // of the two parts may be visible in either row.
        Assert.Equal(line is not null, speech.SpeechBubble!.ActiveInHierarchy);
        if (line is not null)
        {
            Assert.Equal(line, speech.speechText!.Text);
        }

        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_review_preview_shows_the_store_sheet_over_the_start_screen_and_it_stays()
    {
        using var world = new GameTestWorld(content: GameContent.Shipped);
        world.LoadScene("ScreenReview");
        world.StepUntil(() => world.StandIns.Facilities!.StoreReview.Dialog is not null, 5);

        world.Step(300);

        Assert.NotNull(world.StandIns.Facilities!.StoreReview.Dialog);
        Assert.True(UIManager.Instance!.UIGameStart!.Node.ActiveInHierarchy);
        Assert.Empty(world.Errors);
    }
}
