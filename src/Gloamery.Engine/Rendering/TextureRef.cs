using System.Threading;

namespace Gloamery.Engine.Rendering;

/// <summary>
/// The engine's handle to a texture: plain data that the engine, the UI and the world pass around
/// and the backend turns into GPU textures (content images by path, render targets by identity,
/// dynamic textures by re-uploading <see cref="Pixels"/> whenever <see cref="Version"/> moves).
/// Sizes are in texels. Created and changed on the main thread.
/// </summary>
public sealed class TextureRef
{
    private static int _nextId;
    private byte[]? _pixels;

    private TextureRef(TextureKind kind, string name, string? resourcePath, int width, int height)
    {
        Id = Interlocked.Increment(ref _nextId);
        Kind = kind;
        Name = name;
        ResourcePath = resourcePath;
        Width = width;
        Height = height;
    }

    /// <summary>Unique per process; backends may key their caches on it.</summary>
    public int Id { get; }

    public TextureKind Kind { get; }

    public string Name { get; }

    /// <summary>The content path ("Sprites/ghost") of a <see cref="TextureKind.ContentImage"/>; null otherwise.</summary>
    public string? ResourcePath { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Bumped whenever the size or the pixels change, so the backend knows to refresh its copy.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA8 pixels, top row first, of a <see cref="TextureKind.Dynamic"/> texture; null until set.</summary>
    public ReadOnlyMemory<byte>? Pixels => _pixels;

    /// <summary>Width over height; 1 for a texture without a known size.</summary>
    public float Aspect => Width > 0 && Height > 0 ? Width / (float)Height : 1f;

    /// <summary>A content image of known size (the resource loader fills the size from the file header).</summary>
    public static TextureRef FromContent(string resourcePath, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourcePath);
        return new TextureRef(TextureKind.ContentImage, resourcePath, resourcePath, Math.Max(0, width), Math.Max(0, height));
    }

    /// <summary>A texture a camera renders into; give it to a camera as its target and to a raw image to show it.</summary>
    public static TextureRef CreateRenderTarget(int width, int height, string name = "RenderTarget")
    {
        CheckSize(width, height);
        return new TextureRef(TextureKind.RenderTarget, name, null, width, height);
    }

    /// <summary>A texture whose pixels code writes (video frames).</summary>
    public static TextureRef CreateDynamic(int width, int height, string name = "Dynamic")
    {
        CheckSize(width, height);
        return new TextureRef(TextureKind.Dynamic, name, null, width, height);
    }

    /// <summary>Changes the size of a render target or dynamic texture (dynamic pixels are dropped).</summary>
    public void Resize(int width, int height)
    {
        if (Kind == TextureKind.ContentImage)
        {
            throw new InvalidOperationException($"'{Name}' is a content image; only render targets and dynamic textures can be resized.");
        }

        CheckSize(width, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        _pixels = null;
        Version++;
    }

    /// <summary>Replaces the pixels of a dynamic texture: RGBA8, top row first, exactly Width × Height × 4 bytes.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (Kind != TextureKind.Dynamic)
        {
            throw new InvalidOperationException($"'{Name}' is a {Kind}; create the texture with TextureRef.CreateDynamic to write pixels.");
        }

        var expected = Width * Height * 4;
        if (rgba.Length != expected)
        {
            throw new ArgumentException($"'{Name}' is {Width}x{Height}: give {expected} bytes of RGBA, not {rgba.Length}.", nameof(rgba));
        }

        if (_pixels is null || _pixels.Length != expected)
        {
            _pixels = new byte[expected];
        }

        rgba.CopyTo(_pixels);
        Version++;
    }

    /// <summary>
    /// Decodes a PNG or JPEG file into this dynamic texture, taking the image's size. Anything else
    /// (another format, a damaged file, an HTML error page) leaves the texture as it was.
    /// </summary>
    /// <returns>Whether the bytes were a PNG or JPEG image and now are the texture's pixels.</returns>
    public bool LoadImage(byte[] data)
    {
        if (Kind != TextureKind.Dynamic)
        {
            throw new InvalidOperationException($"'{Name}' is a {Kind}; create the texture with TextureRef.CreateDynamic to load an image into it.");
        }

        if (!ImageDecoder.TryDecodePngOrJpeg(data, out var width, out var height, out var rgba))
        {
            return false;
        }

        Resize(width, height);
        SetPixels(rgba);
        return true;
    }

    public override string ToString() => $"{Kind} '{Name}' {Width}x{Height}";

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a size between 1x1 and 16384x16384, not {width}x{height}.");
        }
    }
}
