namespace Gloamery.Engine.Ui;

/// <summary>Where a canvas shows.</summary>
public enum UiCanvasMode
{
    /// <summary>Over the 3D scene, covering the 1080 × 1920 reference area (letterboxed in the window).</summary>
    Screen = 0,

    /// <summary>Placed in the 3D scene by its node's transform (speech bubbles, labels), seen through a camera.</summary>
    World = 1,
}
