using System.Numerics;
using Gloamery.Engine.Ui;

namespace Gloamery.Engine.Tests.Ui;

/// <summary>Small helpers that build UI trees in code.</summary>
internal static class UiBuild
{
    public static UiCanvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new SceneNode(name).AddComponent<UiCanvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A node with a rectangle of <paramref name="size"/> anchored at <paramref name="anchor"/> of its parent (centre by default).</summary>
    public static UiRect Rect(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var node = new SceneNode(name, parent.Node);
        var rect = node.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = anchor ?? new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static UiImage Image(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null) =>
        Rect(parent, name, position, size, anchor).Node.AddComponent<UiImage>();

    public static UiButton Button(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var image = Image(parent, name, position, size, anchor);
        return image.Node.AddComponent<UiButton>();
    }

    /// <summary>The centre of the canvas is (540, 960) in reference pixels.</summary>
    public static Vector2 Center => new(540, 960);
}
