namespace Gloamery.Engine.Rendering;

/// <summary>What a camera does to its viewport before it draws.</summary>
public enum CameraClearMode
{
    /// <summary>Fill with the clear colour and reset depth.</summary>
    Color = 0,

    /// <summary>Keep the picture of earlier cameras, reset depth (overlay cameras).</summary>
    DepthOnly = 1,

    /// <summary>Keep colour and depth.</summary>
    Nothing = 2,
}
