using System.Buffers.Binary;

namespace Gloamery.Engine.Rendering;

/// <summary>
/// Reads an image file's size from its header (PNG, JPEG, BMP) without decoding it, so that the
/// engine knows texture sizes headless; the backend decodes the pixels itself.
/// </summary>
public static class ImageFileHeader
{
    /// <summary>The size of the image in <paramref name="data"/>; false for an unknown or damaged header.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G')
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
        }
        else if (data.Length >= 26 && data[0] == (byte)'B' && data[1] == (byte)'M')
        {
            width = BinaryPrimitives.ReadInt32LittleEndian(data[18..]);
            height = Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(data[22..]));
        }
        else if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            ReadJpegSize(data, out width, out height);
        }

        if (width <= 0 || height <= 0 || width > 65535 || height > 65535)
        {
            width = height = 0;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Loads a content image's handle from its file (size from the header). A file whose header is
    /// unreadable (damaged, cut short, not an image) is logged and answers a handle of no size, which
    /// draws nothing: one broken picture must not take its scene or level down with it.
    /// </summary>
    internal static TextureRef LoadContentImage(string contentRoot, string file)
    {
        var relative = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
        var dot = relative.LastIndexOf('.');
        var resourcePath = dot > 0 ? relative[..dot] : relative;
        Span<byte> head = stackalloc byte[64 * 1024];
        int read;
        using (var stream = File.OpenRead(file))
        {
            read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }

        if (!TryReadSize(head[..read], out var w, out var h))
        {
            EngineLog.Error($"The image {file} is not a PNG, JPEG or BMP file the engine can read; it is drawn as nothing.");
            return TextureRef.FromContent(resourcePath, 0, 0);
        }

        return TextureRef.FromContent(resourcePath, w, h);
    }

    private static void ReadJpegSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        var i = 2;
        while (i + 9 < data.Length)
        {
            if (data[i] != 0xFF)
            {
                return;
            }

            var marker = data[i + 1];
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
            var isFrame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (isFrame)
            {
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 7)..]);
                return;
            }

            i += 2 + length;
        }
    }
}
