using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// The text face's distance field made once and kept beside the face (<c>Fonts/DejaVuSans.atlas</c>
/// beside <c>Fonts/DejaVuSans.ttf</c>): a start reads it in a millisecond instead of rasterising the
/// field, which takes a few hundred milliseconds of four cores while the window opens and slows the
/// opening with it. The file names what it was made from (the face's length and a hash of its
/// bytes, the size, the padding and every code point); one that was made from another face or
/// another glyph set, or that is cut short or damaged, is passed over with a warning and the field
/// is rasterised as before.
/// </summary>
/// <remarks>
/// Little-endian: the magic "GFAT", the format version, the face's length and hash, the base size,
/// the padding and the glyph count; then each glyph's code point, each glyph's offsets and advance,
/// each glyph's rectangle in the atlas (four floats); then the atlas's width and height and its
/// pixels, one byte each (the field alone, as the shader reads it). Nothing follows.
/// </remarks>
internal static unsafe class FontAtlasFile
{
    /// <summary>The atlas file's extension; the file is the face's path with this one in place of ".ttf".</summary>
    public const string Extension = ".atlas";

    private const uint Magic = 0x54414647; // "GFAT"
    private const int Version = 1;
    private const int HeaderBytes = 4 + 4 + 8 + 8 + 4 + 4 + 4;
    private const int GlyphBytes = 4 + (3 * 4) + (4 * 4);

    // Wider or taller than the backend's texture limit on the smallest drivers is not an atlas it made.
    private const int LargestSide = 8192;

    /// <summary>Where the atlas of <paramref name="facePath"/> is kept.</summary>
    public static string PathFor(string facePath) => Path.ChangeExtension(facePath, Extension);

    /// <summary>
    /// The atlas kept for <paramref name="facePath"/> at <paramref name="baseSize"/>, padding
    /// <paramref name="padding"/> and <paramref name="codepoints"/>, in the backend's memory (the
    /// caller owns it); null when there is none, or when it does not fit the face or is damaged
    /// (said in the log).
    /// </summary>
    public static FontAtlas? TryRead(string facePath, int baseSize, int padding, ReadOnlySpan<int> codepoints)
    {
        var atlasPath = PathFor(facePath);
        if (!File.Exists(atlasPath))
        {
            return null;
        }

        byte* data = null;
        try
        {
            data = NativeFile.Read(atlasPath, out var length);
            var face = FaceKey.Of(facePath);
            var refused = Check(new ReadOnlySpan<byte>(data, length), face, baseSize, padding, codepoints);
            if (refused is not null)
            {
                EngineLog.Warning($"The font atlas {atlasPath} is passed over ({refused}); the face's distance field is made afresh.");
                return null;
            }

            return Unpack(new ReadOnlySpan<byte>(data, length), codepoints.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The font atlas {atlasPath} could not be read ({e.Message}); the face's distance field is made afresh.");
            return null;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    /// <summary>Writes <paramref name="atlas"/>, made from <paramref name="facePath"/>, to <paramref name="target"/> (whole or not at all).</summary>
    public static void Write(string target, string facePath, int baseSize, int padding, ReadOnlySpan<int> codepoints, FontAtlas atlas)
    {
        var face = FaceKey.Of(facePath);
        var pixels = atlas.Image.Width * atlas.Image.Height;
        var bytes = new byte[HeaderBytes + (codepoints.Length * GlyphBytes) + 8 + pixels];
        var at = 0;
        void Int(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
            at += 4;
        }

        void Float(float value)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), value);
            at += 4;
        }

        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), Magic);
        at += 4;
        Int(Version);
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(at), face.Length);
        at += 8;
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(at), face.Hash);
        at += 8;
        Int(baseSize);
        Int(padding);
        Int(codepoints.Length);
        foreach (var codepoint in codepoints)
        {
            Int(codepoint);
        }

        for (var i = 0; i < codepoints.Length; i++)
        {
            Int(atlas.Glyphs[i].OffsetX);
            Int(atlas.Glyphs[i].OffsetY);
            Int(atlas.Glyphs[i].AdvanceX);
        }

        for (var i = 0; i < codepoints.Length; i++)
        {
            Float(atlas.Recs[i].X);
            Float(atlas.Recs[i].Y);
            Float(atlas.Recs[i].Width);
            Float(atlas.Recs[i].Height);
        }

        Int(atlas.Image.Width);
        Int(atlas.Image.Height);
        new ReadOnlySpan<byte>(atlas.Image.Data, pixels).CopyTo(bytes.AsSpan(at));

        var folder = Path.GetDirectoryName(Path.GetFullPath(target))!;
        Directory.CreateDirectory(folder);
        var partial = Path.Combine(folder, $".{Path.GetFileName(target)}.{Environment.ProcessId}.partial");
        try
        {
            File.WriteAllBytes(partial, bytes);
            File.Move(partial, target, overwrite: true);
        }
        finally
        {
            File.Delete(partial);
        }
    }

    // Why the file cannot be used for this face and glyph set, or null when it can.
    private static string? Check(ReadOnlySpan<byte> file, FaceKey face, int baseSize, int padding, ReadOnlySpan<int> codepoints)
    {
        if (file.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic)
        {
            return "not a font atlas";
        }

        var version = BinaryPrimitives.ReadInt32LittleEndian(file[4..]);
        if (version != Version)
        {
            return $"format {version}, not {Version}";
        }

        if (BinaryPrimitives.ReadInt64LittleEndian(file[8..]) != face.Length || BinaryPrimitives.ReadUInt64LittleEndian(file[16..]) != face.Hash)
        {
            return "made from another face";
        }

        if (BinaryPrimitives.ReadInt32LittleEndian(file[24..]) != baseSize || BinaryPrimitives.ReadInt32LittleEndian(file[28..]) != padding)
        {
            return "made at another size";
        }

        var count = BinaryPrimitives.ReadInt32LittleEndian(file[32..]);
        long glyphsEnd = SizeAt(codepoints.Length);
        if (count != codepoints.Length || file.Length < glyphsEnd + 8)
        {
            return count != codepoints.Length ? "made for another glyph set" : "cut short";
        }

        for (var i = 0; i < count; i++)
        {
            if (BinaryPrimitives.ReadInt32LittleEndian(file[(HeaderBytes + (4 * i))..]) != codepoints[i])
            {
                return "made for another glyph set";
            }
        }

        var width = BinaryPrimitives.ReadInt32LittleEndian(file[(int)glyphsEnd..]);
        var height = BinaryPrimitives.ReadInt32LittleEndian(file[((int)glyphsEnd + 4)..]);
        if (width is < 1 or > LargestSide || height is < 1 or > LargestSide)
        {
            return $"an atlas of {width} x {height}";
        }

        if (file.Length != glyphsEnd + 8 + ((long)width * height))
        {
            return file.Length < glyphsEnd + 8 + ((long)width * height) ? "cut short" : "longer than its atlas";
        }

        var recs = RectsAt(count);
        for (var i = 0; i < count; i++)
        {
            var rec = file[(recs + (16 * i))..];
            var (x, y, w, h) = (Float(rec), Float(rec[4..]), Float(rec[8..]), Float(rec[12..]));
            if (!(x >= 0 && y >= 0 && w >= 0 && h >= 0 && x + w <= width && y + h <= height))
            {
                return $"glyph {codepoints[i]:X4}'s rectangle lies outside the atlas";
            }
        }

        return null;
    }

    private static FontAtlas Unpack(ReadOnlySpan<byte> file, int count)
    {
        var glyphs = (GlyphInfo*)MemAlloc((uint)(sizeof(GlyphInfo) * count));
        var recs = (Rectangle*)MemAlloc((uint)(sizeof(Rectangle) * count));
        var metrics = MetricsAt(count);
        var rects = RectsAt(count);
        for (var i = 0; i < count; i++)
        {
            var metric = file[(metrics + (12 * i))..];
            glyphs[i] = new GlyphInfo
            {
                Value = BinaryPrimitives.ReadInt32LittleEndian(file[(HeaderBytes + (4 * i))..]),
                OffsetX = BinaryPrimitives.ReadInt32LittleEndian(metric),
                OffsetY = BinaryPrimitives.ReadInt32LittleEndian(metric[4..]),
                AdvanceX = BinaryPrimitives.ReadInt32LittleEndian(metric[8..]),
            };
            var rec = file[(rects + (16 * i))..];
            recs[i] = new Rectangle(Float(rec), Float(rec[4..]), Float(rec[8..]), Float(rec[12..]));
        }

        var size = SizeAt(count);
        var width = BinaryPrimitives.ReadInt32LittleEndian(file[size..]);
        var height = BinaryPrimitives.ReadInt32LittleEndian(file[(size + 4)..]);
        var pixels = (byte*)MemAlloc((uint)(width * height));
        file.Slice(size + 8, width * height).CopyTo(new Span<byte>(pixels, width * height));
        return new FontAtlas(glyphs, recs, new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        });
    }

    // Where each part of the file begins, for a file of count glyphs (the code points come right after the header).
    private static int MetricsAt(int count) => HeaderBytes + (4 * count);

    private static int RectsAt(int count) => MetricsAt(count) + (12 * count);

    private static int SizeAt(int count) => HeaderBytes + (count * GlyphBytes);

    private static float Float(ReadOnlySpan<byte> at) => BinaryPrimitives.ReadSingleLittleEndian(at);

    /// <summary>What names a face: its length and a hash of its bytes (to tell faces apart, not to guard against anyone).</summary>
    private readonly record struct FaceKey(long Length, ulong Hash)
    {
        public static FaceKey Of(string facePath)
        {
            byte* data = null;
            try
            {
                data = NativeFile.Read(facePath, out var length);
                return new FaceKey(length, HashOf(new ReadOnlySpan<byte>(data, length)));
            }
            finally
            {
                NativeMemory.Free(data);
            }
        }

        // 64-bit FNV-1a over whole words, then the bytes left over.
        private static ulong HashOf(ReadOnlySpan<byte> bytes)
        {
            const ulong prime = 0x100000001B3;
            var hash = 0xCBF29CE484222325;
            var words = MemoryMarshal.Cast<byte, ulong>(bytes);
            foreach (var word in words)
            {
                hash = (hash ^ word) * prime;
            }

            foreach (var b in bytes[(words.Length * sizeof(ulong))..])
            {
                hash = (hash ^ b) * prime;
            }

            return hash;
        }
    }
}

/// <summary>The CPU side of a distance-field font: glyph metrics, their atlas rectangles and the atlas image, in the backend's memory.</summary>
internal readonly unsafe struct FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image image)
{
    public GlyphInfo* Glyphs { get; } = glyphs;

    public Rectangle* Recs { get; } = recs;

    public Image Image { get; } = image;
}
