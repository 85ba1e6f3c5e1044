using Gloamery.Engine.Ui;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.World;

/// <summary>
/// Once a scene has settled, a frame makes no garbage: the engine's frame, the services and the
/// stand-ins, and the UI's draw list (what the window's UI pass draws from). The window's own
/// passes are measured in bench/ (window-allocations).
/// </summary>
public sealed class SteadyFrameTests
{
    [Theory]
    [InlineData("UiGallery")]
    [InlineData("WorldGallery")]
    [InlineData("GameScene")]
    public void A_steady_frame_allocates_nothing(string scene)
    {
        using var world = new GameTestWorld(standInSettings: [new("privacyPopup.autoAcceptAfterFrames", "1")]);
        world.LoadScene(scene);
        var ui = world.Runtime.GetModule<UiSystem>();
        var list = new UiDrawList();
        for (var i = 0; i < 240; i++)
        {
            world.Step();
            ui.BuildDrawList(list);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            world.Step();
            ui.BuildDrawList(list);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
