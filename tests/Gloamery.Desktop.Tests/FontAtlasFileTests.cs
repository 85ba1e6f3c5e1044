/*
 * Checks FontAtlasFile and FontCache.RecordAtlas against the real shipped face. Most of the work
 * happens on a copy of the face in a temporary folder, because the atlas is looked up beside its
 * face and the tests overwrite it. A typical test records an atlas, alters the file, the face or
 * the request, and reads it back through Read, which returns the atlas together with the log lines
 * written meanwhile. An atlas that was read owns native memory and must be handed to Free.
 */
using System.Buffers.Binary;
using Gloamery.Engine;
using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>
/// The text face's distance field kept beside the face: the shipped one is the field the shipped
/// face rasterises to, and a kept atlas that does not fit the face, the size or the glyph set, or
/// that is damaged, is passed over (the field is then made afresh) instead of drawing wrong letters.
/// </summary>
public sealed class FontAtlasFileTests : IDisposable
{
    private const string MakeAgain =
        "dotnet run --project src/Gloamery.Desktop -- --record-font-atlas src/Gloamery.Engine.Raylib/Fonts/DejaVuSans.atlas";

    /// <summary>
    /// Shared by the tests, so cases that need another set build a new array with a range and leave
    /// this one unchanged.
    /// </summary>
    private static readonly int[] Codepoints = FontCache.BuildCodepoints();

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("gloamery-atlas-");

    private static string ShippedFace => Path.Combine(AppContext.BaseDirectory, DefaultFontFile.ShippedRelativePath);

    [Fact]
    public void The_shipped_atlas_is_the_field_the_shipped_face_rasterises_to_and_is_read_as_it_stands()
    {
        var fresh = Path.Combine(_folder.FullName, "fresh.atlas");
        // RecordAtlas returns null when it succeeds.
        Assert.Null(FontCache.RecordAtlas(ShippedFace, fresh));

        var shipped = FontAtlasFile.PathFor(ShippedFace);
        Assert.True(File.Exists(shipped), $"{shipped} is not copied beside the program");
        Assert.True(File.ReadAllBytes(fresh).AsSpan().SequenceEqual(File.ReadAllBytes(shipped)), $"the shipped atlas is not the shipped face's field; make it again: {MakeAgain}");

        var (atlas, log) = Read(ShippedFace);
        Assert.NotNull(atlas);
        Assert.Empty(log.Lines);
        Free(atlas.Value);
    }

    [Fact]
    public void An_atlas_read_and_written_again_is_the_same_file()
    {
        var face = CopyOfFace();
        var kept = FontAtlasFile.PathFor(face);
        Assert.Null(FontCache.RecordAtlas(face, kept));

        var (atlas, _) = Read(face);
        Assert.NotNull(atlas);
        var again = Path.Combine(_folder.FullName, "again.atlas");
        // Writing back what was read and comparing the bytes shows that reading loses nothing the
        // file format keeps.
        FontAtlasFile.Write(again, face, FontCache.BaseSize, FontCache.AtlasPadding, Codepoints, atlas.Value);
        Free(atlas.Value);

        Assert.Equal(File.ReadAllBytes(kept), File.ReadAllBytes(again));
    }

    /// <summary>
    /// Pairs a damage name, matched by the switch in the test below, with the reason expected in
    /// the log. A name without a case there would leave the atlas intact, and the test would fail
    /// because it is read. The 544 is the recorded atlas's own height, so it changes if the face,
    /// size or glyph set changes that height.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "not a font atlas" },
        { "magic", "not a font atlas" },
        { "version", "format 2, not 1" },
        { "face", "made from another face" },
        { "size", "made at another size" },
        { "glyph set", "made for another glyph set" },
        { "glyph count", "made for another glyph set" },
        { "cut short", "cut short" },
        { "cut in its glyphs", "cut short" },
        { "longer", "longer than its atlas" },
        { "width", "an atlas of 0 x 544" },
        { "rectangle", "glyph 0020's rectangle lies outside the atlas" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void An_atlas_that_does_not_fit_or_is_damaged_is_passed_over_and_says_why(string damage, string reason)
    {
        var face = CopyOfFace();
        var kept = FontAtlasFile.PathFor(face);
        Assert.Null(FontCache.RecordAtlas(face, kept));
        var bytes = File.ReadAllBytes(kept);
        // The offsets follow the file's layout: 36 bytes of header, 16 bytes per glyph, 16 more
        // per glyph for its rectangle, then the atlas width. For 100 glyphs the rectangles would
        // start at 1636 and the width would stand at 3236.
        var glyphsEnd = 36 + (Codepoints.Length * 32);
        var codepoints = Codepoints;
        var size = FontCache.BaseSize;
        switch (damage)
        {
            case "empty":
                bytes = [];
                break;
            case "magic":
                bytes[0] ^= 0xFF;
                break;
            case "version":
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 2);
                break;
            case "face":
                // Changes one bit of the copied face and leaves the atlas alone. The face keeps
                // its length, so the mismatch shows only in its contents.
                var faceBytes = File.ReadAllBytes(face);
                faceBytes[^1] ^= 1;
                File.WriteAllBytes(face, faceBytes);
                break;
            case "size":
                size = 32;
                break;
            case "glyph set":
                // Keeps the count and swaps the last codepoint, so comparing counts would not
                // notice it. The next case drops one codepoint instead.
                codepoints = [.. Codepoints[..^1], 0x2122];
                break;
            case "glyph count":
                codepoints = Codepoints[..^1];
                break;
            case "cut short":
                bytes = bytes[..^1];
                break;
            case "cut in its glyphs":
                // Ends one byte before the glyph tables do, whereas the case above loses only the
                // file's last byte.
                bytes = bytes[..(glyphsEnd - 1)];
                break;
            case "longer":
                bytes = [.. bytes, 0];
                break;
            case "width":
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(glyphsEnd), 0);
                break;
            case "rectangle":
                // Moves the first rectangle's left edge to the atlas width. Columns run from 0 to
                // width - 1, so this is the first position outside.
                var width = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(glyphsEnd));
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(36 + (Codepoints.Length * 16)), width);
                break;
        }

        File.WriteAllBytes(kept, bytes);

        var (atlas, log) = Read(face, size, codepoints);

        Assert.Null(atlas);
        Assert.True(log.Contains(LogLevel.Warning, $"is passed over ({reason}); the face's distance field is made afresh"), string.Join("\n", log.Lines.Select(e => e.Message)));
    }

    [Fact]
    public void A_face_with_no_atlas_beside_it_is_rasterised_without_a_word()
    {
        var (atlas, log) = Read(CopyOfFace());

        // A missing atlas is an ordinary case and logs nothing, unlike a damaged one, which logs a
        // warning.
        Assert.Null(atlas);
        Assert.Empty(log.Lines);
    }

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// The image, glyphs and rectangles are separate native allocations that the garbage collector
    /// does not release.
    /// </summary>
    private static unsafe void Free(FontAtlas atlas)
    {
        Raylib_cs.Raylib.UnloadImage(atlas.Image);
        Raylib_cs.Raylib.MemFree(atlas.Glyphs);
        Raylib_cs.Raylib.MemFree(atlas.Recs);
    }

    /// <summary>
    /// Leaving out codepoints asks for the full set. The sink is removed even when reading throws,
    /// so it does not collect lines from later tests.
    /// </summary>
    private static (FontAtlas? Atlas, MemoryLogSink Log) Read(string face, int size = FontCache.BaseSize, int[]? codepoints = null)
    {
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            return (FontAtlasFile.TryRead(face, size, FontCache.AtlasPadding, codepoints ?? Codepoints), log);
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    private string CopyOfFace()
    {
        var face = Path.Combine(_folder.FullName, "Face.ttf");
        File.Copy(ShippedFace, face, overwrite: true);
        return face;
    }
}
