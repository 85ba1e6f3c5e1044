/*
 * Loads the UiGallery scene document into a headless host and checks it as a whole, first by what
 * it draws and then by how its controls respond. The constructor loads the scene and steps one
 * frame, so each test starts from a gallery that has already run. Tests find elements by node
 * name, which ties them to the names used in the document.
 */
using System.Numerics;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Engine.Tests.Ui;

public sealed class UiGalleryTests : IDisposable
{
    private readonly IoScratch _io = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Field initialisers run before the constructor body, so errors logged while the scene loads
    /// are captured too.
    /// </summary>
    private readonly LogCapture _log = new();

    public UiGalleryTests()
    {
        _host = new HeadlessHost(new EngineOptions { DataDirectory = _io.Data });
        DocumentScenes.Use(_host.Runtime);
        _host.Runtime.SceneFlow.LoadNow("UiGallery");
        _host.Step();
    }

    public void Dispose()
    {
        // The host goes first, while the log capture and its data directory still exist.
        _host.Dispose();
        _log.Dispose();
        _io.Dispose();
    }

    /// <summary>
    /// Single throws when no node or more than one has the name, so a duplicate name in the scene
    /// fails the test here.
    /// </summary>
    private static T Named<T>(string name)
        where T : class => SceneNode.FindAllNamed(name).Single().GetComponent<T>()!;

    [Fact]
    public void The_gallery_loads_and_draws_every_kind_of_element_on_both_canvas_kinds()
    {
        Assert.Empty(_log.Errors);
        var draw = _host.BuildUiDrawList();
        var sources = draw.Commands.Select(c => c.Source?.GetType()).ToHashSet();
        // The drawn sources may include other types, or null for commands without a source; only
        // these three are required.
        Assert.Superset(new HashSet<Type?> { typeof(UiImage), typeof(UiRawImage), typeof(UiText) }, sources);
        Assert.Contains(draw.Commands, c => c.Kind == UiDrawKind.Clip && c.Clip is not null);
        Assert.Contains(draw.Commands, c => c.Kind == UiDrawKind.Text && c.Text == "UI gallery");

        // The world bubble is projected beside the sphere, in the lower part of the screen.
        var words = draw.TextOf(Named<UiText>("Words")).ToList();
        Assert.NotEmpty(words);
        Assert.InRange(words[0].Position.Y, 0, 700);

        // The raw image shows the second camera's render target.
        var feed = Named<UiRawImage>("Camera feed");
        Assert.Equal(Gloamery.Engine.Rendering.TextureKind.RenderTarget, feed.Texture!.Kind);
        Assert.Same(feed.Texture, SceneNode.FindAllNamed("Feed Camera").Single().GetComponent<Gloamery.Engine.Rendering.SceneCamera>()!.TargetTexture);
        Assert.Equal((300, 200), (feed.Texture.Width, feed.Texture.Height));

        var images = UiSystem.Current.Canvases.Select(c => c.Mode).ToList();
        // The order counts as well: the world canvas comes before the screen canvas.
        Assert.Equal([UiCanvasMode.World, UiCanvasMode.Screen], images);
    }

    [Fact]
    public void The_gallery_controls_answer_taps_and_drags()
    {
        var badge = SceneNode.FindAllNamed("Badge").Single();
        // The disabled button is tapped first, while the badge is still hidden, so a tap that
        // wrongly got through would show.
        _host.TapOn(Named<UiRect>("Disabled button"));
        Assert.False(badge.ActiveSelf);
        _host.TapOn(Named<UiRect>("Tap button"));
        Assert.True(badge.ActiveSelf);

        var toggle = Named<UiToggle>("Music toggle");
        _host.TapOn(toggle);
        Assert.False(toggle.IsOn);

        var content = Named<UiRect>("Content");
        var start = content.AnchoredPosition;
        var view = Named<UiRect>("Scroll view").ScreenBox.Center;
        _host.Press(view.X, view.Y);
        _host.Drag(view - new Vector2(300, 0), frames: 6);
        _host.Release();
        // The content moves one for one with the finger, 300 to the left from wherever the
        // document placed it.
        Assert.Equal(start.X - 300, content.AnchoredPosition.X, 3);
    }
}
