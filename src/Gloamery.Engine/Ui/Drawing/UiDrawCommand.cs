using System.Numerics;
using Gloamery.Engine.Rendering;

namespace Gloamery.Engine.Ui;

/// <summary>
/// One step of a <see cref="UiDrawList"/>. Triangles name a range of the list's vertices; text
/// gives one line with the top-left corner of its box; clips give a screen rectangle. All positions
/// are reference pixels with the origin at the bottom left.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    /// <summary>The texture of a triangle run (null for plain colour); render targets and dynamic textures included.</summary>
    public TextureRef? Texture { get; init; }

    public int FirstVertex { get; init; }

    /// <summary>A multiple of three.</summary>
    public int VertexCount { get; init; }

    public string? Text { get; init; }

    /// <summary>Top-left corner of a text line's box.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Glyph size of a text line in reference pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Counter-clockwise rotation of a text line about <see cref="Position"/>, in degrees.</summary>
    public float Rotation { get; init; }

    public Rgba Color { get; init; }

    /// <summary>The clip rectangle of a clip step; null lifts the clip.</summary>
    public UiBox? Clip { get; init; }

    /// <summary>The element that produced the step (the first one of a merged triangle run).</summary>
    public Component? Source { get; init; }
}
