using Gloamery.Engine.Content;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Image files from the content folder as GPU textures, loaded once per resource path
/// ("Sprites/ghost" finds content/Sprites/ghost.png). A missing or unreadable image is reported once
/// and answers null afterwards. Lives while the window is open; main thread only.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);
    private bool _disposed;

    internal TextureCache(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The texture of the image at <paramref name="resourcePath"/>, or null when there is none.</summary>
    public Texture2D? Get(string resourcePath)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_byPath.TryGetValue(resourcePath, out var known))
        {
            return known;
        }

        var loaded = Load(resourcePath);
        _byPath[resourcePath] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var texture in _byPath.Values)
        {
            if (texture is { } t)
            {
                UnloadTexture(t);
            }
        }

        _byPath.Clear();
    }

    private Texture2D? Load(string resourcePath)
    {
        var file = _runtime.GetModule<ResourceCatalog>().Find(resourcePath, ImageExtensions);
        if (file is null)
        {
            EngineLog.Warning($"No image at content path \"{resourcePath}\" (tried {string.Join(", ", ImageExtensions)}).");
            return null;
        }

        var texture = LoadTexture(file);
        if (texture.Id == 0)
        {
            EngineLog.Error($"The image {file} could not be read.");
            return null;
        }

        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
