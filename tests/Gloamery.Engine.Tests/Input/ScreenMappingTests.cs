using System.Numerics;
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Engine.Tests.Input;

public sealed class ScreenMappingTests
{
    // Window size, a window point, and the reference point (bottom-left origin) it must map to.
    [Theory]
    [InlineData(360, 640, 0, 0, 0, 1920)]
    [InlineData(360, 640, 180, 320, 540, 960)]
    [InlineData(1920, 1080, 656.25, 0, 0, 1920)] // landscape: bars left and right, 607.5 px reference width each side
    [InlineData(1920, 1080, 1263.75, 1080, 1080, 0)]
    [InlineData(1080, 2400, 0, 240, 0, 1920)] // tall phone: bars above and below
    [InlineData(1080, 2400, 540, 1200, 540, 960)]
    public void Window_points_map_to_reference_pixels_through_the_letterbox(int w, int h, float wx, float wy, float rx, float ry)
    {
        using var host = new HeadlessHost(new EngineOptions { WindowWidth = w, WindowHeight = h });
        var screen = host.Runtime.Screen;
        var reference = screen.WindowToReference(new Vector2(wx, wy));
        Assert.Equal(rx, reference.X, 2);
        Assert.Equal(ry, reference.Y, 2);
        var back = screen.ReferenceToWindow(reference);
        Assert.Equal(wx, back.X, 2);
        Assert.Equal(wy, back.Y, 2);
    }

    [Theory]
    [InlineData(1920, 1080, 100, 500, false)] // in the left bar
    [InlineData(1920, 1080, 960, 540, true)]
    [InlineData(1080, 2400, 540, 100, false)] // in the top bar
    public void Points_in_the_bars_lie_outside_the_reference_area(int w, int h, float wx, float wy, bool inside)
    {
        using var host = new HeadlessHost(new EngineOptions { WindowWidth = w, WindowHeight = h });
        var screen = host.Runtime.Screen;
        Assert.Equal(inside, screen.IsInsideReference(screen.WindowToReference(new Vector2(wx, wy))));
    }
}
