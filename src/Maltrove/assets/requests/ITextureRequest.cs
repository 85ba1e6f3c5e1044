using Gloamery.Engine.Rendering;

namespace Maltrove.Assets;

/// <summary>A load of a PNG or JPEG file into a texture.</summary>
public interface ITextureRequest : IAssetRequest
{
    TextureRef? LoadedTexture { get; set; }

    /// <summary>Raised on the main thread whenever <see cref="IAssetRequest.Progress"/> is set.</summary>
    event Action<ITextureRequest>? ProgressUpdated;

    /// <summary>Raised on the main thread when the request ends, successful or not.</summary>
    event Action<ITextureRequest>? Finished;
}
