using Gloamery.Engine.Rendering;

namespace Maltrove.Assets;

/// <summary>A load of a PNG or JPEG file into a texture; <c>Finished</c> is raised once.</summary>
public class TextureRequest : NotifyingAssetRequest<ITextureRequest>, ITextureRequest
{
    public TextureRef? LoadedTexture { get; set; }
}
