using Gloamery.Engine;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Skins;

/// <summary>The skin preview scenes the window check photographs hold still on their screen, however many frames follow.</summary>
public sealed class SkinPreviewTests
{
    [Theory]
    [InlineData("ScreenSkinOffer", "offer", "aliceDefault")]
    [InlineData("ScreenSkinBefore", "", "aliceDefault")]
    [InlineData("ScreenSkinAfter", "", "aliceCheerleader")]
    [InlineData("ScreenSkinMarket", "market", null)]
    public void A_skin_preview_holds_the_game_once_its_screen_shows(string scene, string screen, string? worn)
    {
        using var world = new GameTestWorld(content: GameContent.Shipped);
        world.LoadScene(scene);
        world.StepUntil(() => GamePause.IsHeld(SkinPreview.PauseName), 15);

        world.Step(300);

        Assert.True(GamePause.IsHeld(SkinPreview.PauseName));
        var screens = UIManager.Instance!;
        Assert.Equal(screen == "offer", screens.SkinCanvas!.Node.ActiveInHierarchy);
        if (screen == "offer")
        {
            Assert.Equal("4", screens.SkinCanvas.timerText!.Text);
        }

        Assert.Equal(screen == "market", screens.SkinMarketCanvas!.Node.ActiveInHierarchy);
        if (worn is null)
        {
            Assert.Equal(5, screens.SkinMarketCanvas.marketSkinList.Count);
            Assert.Equal("350", screens.CurrencyUI!.currencyText!.Text);
        }
        else
        {
            Assert.Equal([worn], MainCharacterSkinTests.Worn(LevelManager.Instance!.MainCharacter!.charachterSkinControl!));
        }

        Assert.Empty(world.Errors);
    }
}
