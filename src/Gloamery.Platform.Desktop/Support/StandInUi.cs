using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;

namespace Gloamery.Platform.Desktop;

/// <summary>The few UI pieces the stand-ins' in-window views are made of (anchored rectangles, labels, buttons).</summary>
public static class StandInUi
{
    /// <summary>A screen canvas at <paramref name="sortOrder"/> under <paramref name="parent"/>.</summary>
    public static SceneNode Canvas(string name, SceneNode parent, int sortOrder)
    {
        var root = new SceneNode(name, parent);
        root.AddComponent<UiCanvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>A rectangle anchored between <paramref name="anchorMin"/> and <paramref name="anchorMax"/> of its parent.</summary>
    public static SceneNode Element(string name, SceneNode parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var node = new SceneNode(name, parent);
        node.AddComponent<UiRect>().SetAnchorsAndOffsets(anchorMin, anchorMax, offsetMin, offsetMax);
        return node;
    }

    /// <summary>A filled rectangle.</summary>
    public static UiImage Panel(string name, SceneNode parent, Vector2 anchorMin, Vector2 anchorMax, Rgba colour)
    {
        var image = Element(name, parent, anchorMin, anchorMax).AddComponent<UiImage>();
        image.Color = colour;
        return image;
    }

    /// <summary>A text that shrinks to fit its rectangle.</summary>
    public static UiText Label(SceneNode parent, string name, string text, float size, Vector2 anchorMin, Vector2 anchorMax)
    {
        var label = Element(name, parent, anchorMin, anchorMax).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.BestFit = true;
        return label;
    }

    /// <summary>A coloured button with a centred label.</summary>
    public static UiButton Button(SceneNode parent, string name, string text, Vector2 anchorMin, Vector2 anchorMax, Rgba colour, float size = 40f)
    {
        var node = Element(name, parent, anchorMin, anchorMax);
        node.AddComponent<UiImage>().Color = colour;
        var button = node.AddComponent<UiButton>();
        Label(node, "Label", text, size, Vector2.Zero, Vector2.One);
        return button;
    }
}
