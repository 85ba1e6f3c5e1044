/*
 * Writes a single-colour, fully opaque PNG by hand, without an image library. The pixel rows are
 * built in memory and compressed with zlib, then written after the signature as header, data and
 * end chunks, in the order PNG requires. Each chunk gets a checksum from a table computed once
 * when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gloamery.Engine.Tests.Video;

/// <summary>Writes small RGBA PNG files for flipbook fixtures.</summary>
internal static class PngFile
{
    /// <summary>
    /// Entry n is the CRC-32 of the single byte n, worked out bit by bit, so the checksum loop can
    /// take a whole byte per step.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }

        return c;
    }).ToArray();

    public static void Write(string path, int width, int height, (byte R, byte G, byte B) colour)
    {
        // Each row starts with a filter byte, left at 0 for no filtering. An 8 × 6 picture takes 6
        // × 33 = 198 bytes.
        var raw = new byte[height * ((width * 4) + 1)];
        for (var y = 0; y < height; y++)
        {
            var row = y * ((width * 4) + 1);
            for (var x = 0; x < width; x++)
            {
                var i = row + 1 + (x * 4);
                raw[i] = colour.R;
                raw[i + 1] = colour.G;
                raw[i + 2] = colour.B;
                raw[i + 3] = 255;
            }
        }

        using var compressed = new MemoryStream();
        // The inner scope closes the zlib stream before the bytes are read, as closing writes its
        // last block and checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6, RGBA; the three bytes left at 0 select
        // standard compression, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        BinaryPrimitives.WriteUInt32BigEndian(len, crc ^ 0xFFFFFFFFu);
        s.Write(len);
    }
}
