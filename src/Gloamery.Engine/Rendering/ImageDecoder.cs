using StbImageSharp;

namespace Gloamery.Engine.Rendering;

/// <summary>
/// Decodes PNG and JPEG files into RGBA pixels. Only those two are accepted: the bytes must start
/// with the PNG or JPEG signature, because the decoder underneath also reads formats (BMP, GIF,
/// TGA, PSD...) that callers promise not to take. Any thread.
/// </summary>
public static class ImageDecoder
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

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
        if (!HasPngOrJpegSignature(data))
        {
            return false;
        }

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
