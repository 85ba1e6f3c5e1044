using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

namespace Gloamery.Benchmarks;

/// <summary>
/// A screen canvas of 300 elements: 30 rows under a scroll view with a mask, each row ten
/// elements: a nine-slice panel holding an icon, a badge, a radial and a horizontal fill, two texts,
/// and a button (image and label) under a group. <see cref="BuildDrawList"/> lays the canvas out and builds its draw list into a
/// reused list (what the window's UI pass does every frame); <see cref="Raycast"/> finds the
/// topmost element under a point (what every press and drag frame does).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private readonly UiDrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ClearSinks();
        _host = new HeadlessHost();
        _ui = _host.Runtime.GetModule<UiSystem>();
        var count = Build();
        if (count != 300)
        {
            throw new InvalidOperationException($"The benchmark canvas has {count} elements, not 300.");
        }

        BuildDrawList();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        EngineLog.ResetToConsole();
    }

    [Benchmark]
    public int BuildDrawList() => _ui.BuildDrawList(_list).Commands.Count;

    [Benchmark]
    public UiGraphic? Raycast() => _ui.Raycast(new Vector2(700, 1000));

    private static int Build()
    {
        var sprite = new Sprite(TextureRef.CreateDynamic(64, 64, "Panel"));
        var canvas = new SceneNode("Canvas").AddComponent<UiCanvas>();
        var elements = 0;
        UiRect Rect(Component parent, string name, Vector2 position, Vector2 size)
        {
            var rect = new SceneNode(name, parent.Node).AddComponent<UiRect>();
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
            elements++;
            return rect;
        }

        var view = Rect(canvas, "View", Vector2.Zero, new Vector2(1000, 1800));
        var content = Rect(view, "Content", Vector2.Zero, new Vector2(1000, 3600));
        elements = 0; // the rows' elements are counted
        view.Node.AddComponent<UiMask>();
        view.Node.AddComponent<UiImage>().Color = new Rgba(0.1f, 0.1f, 0.2f);
        view.Node.AddComponent<UiScrollView>().Content = content;
        for (var row = 0; row < 30; row++)
        {
            var panel = Rect(content, $"Row {row}", new Vector2(0, 1740 - (row * 120)), new Vector2(980, 110));
            var image = panel.Node.AddComponent<UiImage>();
            image.Sprite = sprite;
            image.Kind = UiImageKind.Sliced;
            image.SliceBorder = new Vector4(16);
            Rect(panel, "Icon", new Vector2(-430, 0), new Vector2(90, 90)).Node.AddComponent<UiImage>().Sprite = sprite;
            Rect(panel, "Badge", new Vector2(-470, 40), new Vector2(30, 30)).Node.AddComponent<UiImage>().Color = Rgba.Red;
            var radial = Rect(panel, "Timer", new Vector2(-320, 0), new Vector2(80, 80)).Node.AddComponent<UiImage>();
            radial.Kind = UiImageKind.Filled;
            radial.FillMethod = UiFillMethod.Radial360;
            radial.FillAmount = 0.3f + (row % 7 * 0.1f);
            var bar = Rect(panel, "Bar", new Vector2(-100, -30), new Vector2(300, 20)).Node.AddComponent<UiImage>();
            bar.Kind = UiImageKind.Filled;
            bar.FillAmount = 0.5f;
            var title = Rect(panel, "Title", new Vector2(-100, 20), new Vector2(300, 50)).Node.AddComponent<UiText>();
            title.Text = $"Episode {row + 1}: the old house";
            title.FontSize = 32;
            var note = Rect(panel, "Note", new Vector2(170, 0), new Vector2(220, 90)).Node.AddComponent<UiText>();
            note.Text = "Completed 3 of 7 levels";
            note.FontSize = 24;
            var group = Rect(panel, "Buttons", new Vector2(380, 0), new Vector2(180, 90));
            group.Node.AddComponent<UiGroup>().Alpha = 0.9f;
            var button = Rect(group, "Play", Vector2.Zero, new Vector2(170, 80));
            button.Node.AddComponent<UiImage>().Sprite = sprite;
            button.Node.AddComponent<UiButton>();
            var label = Rect(button, "Label", Vector2.Zero, new Vector2(150, 60)).Node.AddComponent<UiText>();
            label.Text = "PLAY";
        }

        return elements;
    }
}
