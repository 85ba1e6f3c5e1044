namespace Gloamery.Engine.Ui;

/// <summary>
/// Limits drawing and touches of everything below this node to its rectangle (the screen-aligned
/// bounds of it, when rotated). A scroll view's viewport carries one. The node's own graphic, if
/// any, is drawn unclipped unless <see cref="ShowGraphic"/> is off.
/// </summary>
public sealed class UiMask : Component
{
    public bool ShowGraphic { get; set; } = true;
}
