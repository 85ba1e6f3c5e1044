using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.TestKit;
using Gloamery.Tests.Episodes;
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

    /// <summary>
    /// The close-ups show her: her chest is in the middle of the picture and no cube of the room (a
    /// wall, a door) stands between the camera and her, so the skin change is there to see.
    /// </summary>
    [Theory]
    [InlineData("ScreenSkinBefore")]
    [InlineData("ScreenSkinAfter")]
    public void A_character_close_up_sees_her_unhidden(string scene)
    {
        using var world = new GameTestWorld(content: GameContent.Shipped);
        world.LoadScene(scene);
        world.StepUntil(() => GamePause.IsHeld(SkinPreview.PauseName), 15);

        var main = LevelManager.Instance!.MainCharacter!;
        var camera = SceneCamera.Main!;
        var chest = main.Transform.Position + new Vector3(0f, 1.1f, 0f);
        var seen = camera.WorldToViewportPoint(chest);
        Assert.True(seen.Z > camera.NearClip && seen.X is > 0.3f and < 0.7f && seen.Y is > 0.3f and < 0.8f, $"her chest at {seen}");

        var eye = camera.Transform.Position;
        var hiders = world.Runtime.ActiveScene.AllNodes()
            .Where(n => n.ActiveInHierarchy && n.GetComponent<MeshVisual>() is { Shape: PrimitiveShape.Cube } && !main.Node.SelfAndDescendants().Contains(n))
            .Where(n => GameBot.Crosses(n, eye, chest))
            .Select(n => n.Name);
        Assert.Empty(hiders);
    }
}
