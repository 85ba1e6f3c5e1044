namespace Gloamery.Engine.Rendering;

/// <summary>Where a texture's pixels come from.</summary>
public enum TextureKind
{
    /// <summary>An image file under content/; the backend loads it by <see cref="TextureRef.ResourcePath"/>.</summary>
    ContentImage = 0,

    /// <summary>Drawn into by a camera (or another pass) every frame; the backend owns its pixels.</summary>
    RenderTarget = 1,

    /// <summary>Pixels written from code (video frames, generated pictures) through <see cref="TextureRef.SetPixels"/>.</summary>
    Dynamic = 2,
}
