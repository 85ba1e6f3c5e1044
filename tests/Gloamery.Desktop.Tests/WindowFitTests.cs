using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>The size the window opens at on its monitor.</summary>
public sealed class WindowFitTests
{
    [Theory]
    [InlineData(540, 960, 1080, 1920, 540, 960)] // fits: kept
    [InlineData(540, 960, 540, 960, 540, 960)] // fits exactly: kept
    [InlineData(540, 960, 800, 600, 337, 600)] // a small landscape screen: as tall as it, same shape
    [InlineData(540, 960, 1920, 768, 432, 768)]
    [InlineData(540, 960, 480, 2000, 480, 853)] // narrower than the window: as wide as it
    [InlineData(540, 960, 0, 0, 540, 960)] // a monitor the backend cannot measure
    public void A_window_larger_than_its_monitor_shrinks_to_fit_keeping_its_shape(
        int width, int height, int monitorWidth, int monitorHeight, int fitWidth, int fitHeight) =>
        Assert.Equal((fitWidth, fitHeight), WindowFit.Within(width, height, monitorWidth, monitorHeight));
}
