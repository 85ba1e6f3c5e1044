namespace Gloamery.Engine.Ui;

public enum UiDrawKind
{
    /// <summary>A run of triangles sharing one texture (none: plain colour).</summary>
    Triangles = 0,

    /// <summary>One line of text.</summary>
    Text = 1,

    /// <summary>From here on, drawing is limited to <see cref="UiDrawCommand.Clip"/> (or unlimited when it has none).</summary>
    Clip = 2,
}
