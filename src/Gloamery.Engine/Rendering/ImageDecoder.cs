using StbImageSharp;

namespace Gloamery.Engine.Rendering;

/// <summary>
/// Decodes PNG and JPEG files (and, where a caller asks for it, the first picture of a GIF) into RGBA
/// pixels. The bytes must start with the signature of an accepted format, because the decoder
/// underneath also reads formats (BMP, TGA, PSD...) that callers promise not to take. Any thread.
/// </summary>
public static class ImageDecoder
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    private static ReadOnlySpan<byte> Gif87Signature => "GIF87a"u8;

    private static ReadOnlySpan<byte> Gif89Signature => "GIF89a"u8;

    /// <summary>Whether the bytes start like a PNG or a JPEG file.</summary>
    public static bool HasPngOrJpegSignature(ReadOnlySpan<byte> data) =>
        data.StartsWith(PngSignature) || data.StartsWith(JpegSignature);

    /// <summary>Decodes a PNG or JPEG; false (and nothing decoded) for anything else or a damaged file.</summary>
    /// <param name="data">The whole file.</param>
    /// <param name="width">Width in pixels.</param>
    /// <param name="height">Height in pixels.</param>
    /// <param name="rgba">RGBA8 pixels, top row first.</param>
    public static bool TryDecodePngOrJpeg(byte[] data, out int width, out int height, out byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(data);
        width = height = 0;
        rgba = [];
        return HasPngOrJpegSignature(data) && TryDecode(data, out width, out height, out rgba);
    }

    /// <summary>Decodes a PNG, a JPEG or the first picture of a GIF; false for anything else or a damaged file.</summary>
    /// <param name="data">The whole file.</param>
    /// <param name="width">Width in pixels.</param>
    /// <param name="height">Height in pixels.</param>
    /// <param name="rgba">RGBA8 pixels, top row first.</param>
    public static bool TryDecodePngJpegOrGif(byte[] data, out int width, out int height, out byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(data);
        width = height = 0;
        rgba = [];
        var gif = data.AsSpan().StartsWith(Gif87Signature) || data.AsSpan().StartsWith(Gif89Signature);
        return (gif || HasPngOrJpegSignature(data)) && TryDecode(data, out width, out height, out rgba);
    }

    private static bool TryDecode(byte[] data, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException)
        {
            return false;
        }

        if (image is null || image.Width is <= 0 or > 16384 || image.Height is <= 0 or > 16384 || image.Data.Length != image.Width * image.Height * 4)
        {
            return false;
        }

        (width, height, rgba) = (image.Width, image.Height, image.Data);
        return true;
    }
}
