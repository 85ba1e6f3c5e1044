using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Text fonts for all passes: the program's own sans TTF (<see cref="DefaultFontFile"/>) rasterised once as a
/// distance field with Latin-1 and common typographic glyphs, and drawn at any size by a small
/// shader; a plain atlas at one size when the shader does not compile, the backend's built-in font
/// when no TTF loads. One atlas serves every size,
/// where an atlas per size grew to dozens (the software GL driver keeps a copy of each in main
/// memory). Lives while the window is open; main thread only.
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>The size the distance field is rasterised at; text is drawn smaller and larger from it.</summary>
    public const int BaseSize = 64;

    /// <summary>The empty pixels around each glyph in the distance-field atlas.</summary>
    internal const int AtlasPadding = 2;

    /// <summary>The size of the plain atlas used when the shader cannot be had.</summary>
    private const int PlainSize = 32;

    // The backend's distance field falls from the edge value (128) by 64 per pixel; the shader
    // reads the edge at 0.5 and smooths over about one window pixel.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).r;
            float w = clamp(length(vec2(dFdx(d), dFdy(d))) * 0.70710678, 0.004, 0.25);
            float a = smoothstep(0.5 - w, 0.5 + w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _fontFile;
    private Font _font;
    private Shader _shader;
    private bool _loaded;
    private bool _distanceField;
    private bool _ownsFont;
    private bool _disposed;

    internal FontCache(string? fontFile)
    {
        _fontFile = fontFile;
        if (fontFile is null)
        {
            EngineLog.Warning("No TTF font found (neither the program's own nor the system's); text uses the backend's built-in font, so accented letters show as '?'.");
        }
    }

    /// <summary>The TTF file in use, or null when texts use the built-in font.</summary>
    public string? FontFile => _fontFile;

    /// <summary>True when text is drawn from the distance-field atlas (false: the built-in font).</summary>
    public bool IsDistanceField
    {
        get
        {
            EnsureLoaded();
            return _distanceField;
        }
    }

    /// <summary>Atlases in the driver now (one once text has been drawn, whatever the sizes).</summary>
    public int LoadedAtlases => _ownsFont ? 1 : 0;

    /// <summary>The font every size is drawn with (pass the wanted size to the backend's text calls inside <see cref="BeginText"/>).</summary>
    public Font Get()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureLoaded();
        return _font;
    }

    /// <summary>Size of <paramref name="text"/> drawn at <paramref name="pixelSize"/>, in pixels.</summary>
    public Vector2 Measure(string text, float pixelSize, float spacing = 0f) => Measure(text.AsSpan(), pixelSize, spacing);

    /// <summary>Size of <paramref name="text"/> drawn at <paramref name="pixelSize"/>, in pixels (no copy of the text is made).</summary>
    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float pixelSize, float spacing = 0f) =>
        MeasureTextEx(Get(), Utf8Scratch.Encode(text), pixelSize, spacing);

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/> (window pixels).</summary>
    public unsafe void Draw(string text, Vector2 position, float pixelSize, Color color, float spacing = 0f)
    {
        var font = Get();
        BeginText();
        DrawTextEx(font, Utf8Scratch.Encode(text), position, pixelSize, spacing, color);
        EndText();
    }

    /// <summary>Turns the distance-field shader on for the backend's text calls that follow (nothing for the built-in font).</summary>
    public void BeginText()
    {
        if (_distanceField)
        {
            BeginShaderMode(_shader);
        }
    }

    /// <summary>Ends <see cref="BeginText"/>.</summary>
    public void EndText()
    {
        if (_distanceField)
        {
            EndShaderMode();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_ownsFont)
        {
            UnloadFont(_font);
        }

        if (_distanceField)
        {
            UnloadShader(_shader);
        }

        _ownsFont = false;

        _distanceField = false;
        _font = default;
    }

    internal static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        // Dashes, curly quotes, ellipsis, bullet and euro appear in written texts.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x0152, 0x0153]);
        return [.. list];
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        _font = GetFontDefault();
        if (_fontFile is null)
        {
            return;
        }

        if (!TryLoadDistanceField(_fontFile, out var font, out var kept))
        {
            EngineLog.Error($"The font {_fontFile} did not load as a distance field; using the built-in font.");
            return;
        }

        var shader = LoadTextShader();
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            // Without the shader the field would show as blurred blobs: a plain atlas at one size
            // (scaled, softer when large) keeps the face and its accents.
            UnloadFont(font);
            var plain = LoadFontEx(_fontFile, PlainSize, Codepoints, Codepoints.Length);
            if (plain.Texture.Id != 0 && plain.GlyphCount > 0)
            {
                SetTextureFilter(plain.Texture, TextureFilter.Bilinear);
                DropGlyphImages(plain);
                _font = plain;
                _ownsFont = true;
            }

            EngineLog.Error($"The text shader did not compile; text is drawn from {(_ownsFont ? $"a plain {PlainSize} px atlas" : "the built-in font")}.");
            return;
        }

        _font = font;
        _shader = shader;
        _distanceField = true;
        _ownsFont = true;
        EngineLog.Info($"Text draws from one distance-field atlas of {Path.GetFileName(_fontFile)} ({font.Texture.Width} x {font.Texture.Height}, {font.GlyphCount} glyphs) at every size, {(kept ? $"read from {Path.GetFileName(FontAtlasFile.PathFor(_fontFile))}" : "rasterised at the start")}.");
    }

    private static unsafe void DropGlyphImages(Font font) => DropGlyphImages(font.Glyphs, font.GlyphCount);

    // Only the atlas and the glyph metrics are used to draw and measure; the glyphs' own bitmaps
    // would stay beside the atlas otherwise.
    private static unsafe void DropGlyphImages(GlyphInfo* glyphs, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data != null)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
        }
    }

    private static unsafe Shader LoadTextShader()
    {
        // The backend's own vertex shader (null) passes the texture coordinate and colour through.
        var source = System.Text.Encoding.ASCII.GetBytes(FragmentSource + "\0");
        fixed (byte* fragment = source)
        {
            return LoadShaderFromMemory(null, (sbyte*)fragment);
        }
    }

    /// <summary>
    /// Rasterises the distance field of <paramref name="facePath"/> and keeps it at
    /// <paramref name="target"/>, where a window whose text is drawn in that face reads it instead
    /// of rasterising it (the face's path with the extension ".atlas"). Needs no window. Answers why
    /// nothing was written, or null when the atlas was.
    /// </summary>
    public static unsafe string? RecordAtlas(string facePath, string target)
    {
        ArgumentException.ThrowIfNullOrEmpty(facePath);
        ArgumentException.ThrowIfNullOrEmpty(target);
        if (DistanceFieldRaster.Rasterise(facePath) is not { } raster)
        {
            return $"the face {facePath} could not be rasterised (see the log)";
        }

        try
        {
            FontAtlasFile.Write(target, facePath, BaseSize, DistanceFieldRaster.Padding, Codepoints, raster.Field);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{target} could not be written: {e.Message}";
        }
        finally
        {
            raster.Free();
        }
    }

    /// <summary>
    /// Starts making the text face's distance field on a worker, for the first text draw to find it
    /// made: read from the atlas kept beside the face (<see cref="FontAtlasFile"/>), or, when there
    /// is none that fits, rasterised from the face, a few hundred milliseconds of CPU that would
    /// otherwise fall inside the first frame. Only the CPU side runs there (the font lookup, the
    /// glyphs, the atlas image); the texture is made on the main thread when text is first drawn.
    /// Once per process (later calls do nothing more): the first cache of that font takes the
    /// result, any later one makes its own. May be called before the window opens.
    /// </summary>
    public static void BeginRasterising() =>
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            try
            {
                _ = Ahead.Value;
            }
            catch (Exception e) when (BackendLibrary.IsMissing(e))
            {
                // The backend's library did not load; the window's own start reports it.
            }
        });

    private static readonly Lazy<DistanceFieldRaster?> Ahead = new(
        static () => DefaultFontFile.Find() is { } file ? DistanceFieldRaster.Make(file) : null,
        LazyThreadSafetyMode.ExecutionAndPublication);

    private static int _aheadTaken;

    private static DistanceFieldRaster? RasterFor(string path)
    {
        if (Interlocked.Exchange(ref _aheadTaken, 1) == 0 && Ahead.Value is { } ahead)
        {
            if (ahead.Path == path)
            {
                return ahead;
            }

            ahead.Free();
        }

        return DistanceFieldRaster.Make(path);
    }

    private static unsafe bool TryLoadDistanceField(string path, out Font font, out bool kept)
    {
        font = default;
        kept = false;
        if (RasterFor(path) is not { } raster)
        {
            return false;
        }

        kept = raster.Kept;

        var texture = LoadTextureFromImage(raster.Atlas);
        UnloadImage(raster.Atlas);
        if (texture.Id == 0)
        {
            UnloadFontData(raster.Glyphs, Codepoints.Length);
            MemFree(raster.Recs);
            return false;
        }

        SetTextureFilter(texture, TextureFilter.Bilinear);
        font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = DistanceFieldRaster.Padding,
            Texture = texture,
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        return true;
    }

    /// <summary>
    /// The CPU side of the distance-field font: glyph metrics, their atlas rectangles and the atlas
    /// image (the glyphs' own bitmaps already dropped). Made on any thread (the backend's font
    /// rasteriser touches no GL state); its memory belongs to whoever uploads or frees it.
    /// </summary>
    private sealed unsafe class DistanceFieldRaster
    {
        public const int Padding = AtlasPadding;

        // More slices than four finish no sooner than the window opens, and each keeps a worker
        // thread (its stack and its share of the C heap) for the rest of the start.
        private const int MaxSlices = 4;

        private DistanceFieldRaster(string path, FontAtlas field, bool kept = false)
        {
            Path = path;
            Field = field;
            Kept = kept;
        }

        public string Path { get; }

        /// <summary>True when the field was read from the atlas kept beside the face, false when it was rasterised.</summary>
        public bool Kept { get; }

        /// <summary>The glyphs, their rectangles and the atlas image, in the backend's memory.</summary>
        public FontAtlas Field { get; }

        public GlyphInfo* Glyphs => Field.Glyphs;

        public Rectangle* Recs => Field.Recs;

        public Image Atlas => Field.Image;

        public static DistanceFieldRaster? Make(string path)
        {
            if (FontAtlasFile.TryRead(path, BaseSize, Padding, Codepoints) is { } kept)
            {
                return new DistanceFieldRaster(path, kept, kept: true);
            }

            return Rasterise(path);
        }

        /// <summary>The field made from the face itself (null when the face cannot be read or rasterised).</summary>
        public static DistanceFieldRaster? Rasterise(string path)
        {
            // The face is read into the C heap and freed once its glyphs are made: as a managed
            // array it would sit in the large object heap, which keeps its pages until a full
            // collection, and none comes before the start screen.
            byte* data = null;
            GlyphInfo* glyphs;
            try
            {
                data = NativeFile.Read(path, out var length);
                glyphs = MakeGlyphs(data, length);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"The font {path} could not be read: {ex.Message}");
                return null;
            }
            finally
            {
                NativeMemory.Free(data);
            }

            if (glyphs == null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, BaseSize, Padding, 0);
            DropGlyphImages(glyphs, Codepoints.Length);
            if (atlas.Data != null && recs != null)
            {
                atlas = UsedRows(atlas, recs, Codepoints.Length);
            }

            // The shader reads the field from the first channel: an atlas that cannot be made one
            // channel would draw every glyph as a filled box, so it counts as not made (the window
            // falls back as for any atlas that fails).
            if (atlas.Data == null || recs == null || !TryOneChannel(ref atlas))
            {
                UnloadImage(atlas);
                UnloadFontData(glyphs, Codepoints.Length);
                if (recs != null)
                {
                    MemFree(recs);
                }

                return null;
            }

            return new DistanceFieldRaster(path, new FontAtlas(glyphs, recs, atlas));
        }

        // The backend makes a square atlas big enough for any packing and fills it row by row from
        // the top; the rows below the last glyph are cut off (texture coordinates are taken from
        // the glyph rectangles over the texture's own height, so they stay right).
        private static Image UsedRows(Image atlas, Rectangle* recs, int count)
        {
            var bottom = 0f;
            for (var i = 0; i < count; i++)
            {
                bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
            }

            var height = Math.Min(atlas.Height, ((int)MathF.Ceiling(bottom) + Padding + 3) & ~3);
            if (height <= 0 || height >= atlas.Height)
            {
                return atlas;
            }

            ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
            return atlas;
        }

        // The backend's atlas has two channels, a constant white and the field; the shader reads the
        // field alone, so the texture keeps only that (half the memory the GL driver holds for it).
        private static bool TryOneChannel(ref Image atlas)
        {
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
            {
                return atlas.Format == PixelFormat.UncompressedGrayscale;
            }

            var pixels = atlas.Width * atlas.Height;
            var field = (byte*)MemAlloc((uint)pixels);
            if (field == null)
            {
                return false;
            }

            var pairs = (byte*)atlas.Data;
            for (var i = 0; i < pixels; i++)
            {
                field[i] = pairs[(2 * i) + 1];
            }

            MemFree(atlas.Data);
            atlas.Data = field;
            atlas.Format = PixelFormat.UncompressedGrayscale;
            return true;
        }

        // The fields are most of the work, each glyph's its own: they are made in slices side by side
        // (the backend's rasteriser keeps no state between calls) and joined in code point order, so
        // the atlas packs as from one call.
        private static GlyphInfo* MakeGlyphs(byte* data, int length)
        {
            var slices = Math.Clamp(Environment.ProcessorCount, 1, MaxSlices);
            var perSlice = (Codepoints.Length + slices - 1) / slices;
            var parts = new nint[slices];
            Parallel.For(0, slices, slice =>
            {
                var first = slice * perSlice;
                var count = Math.Min(perSlice, Codepoints.Length - first);
                if (count <= 0)
                {
                    return;
                }

                fixed (int* codepoints = &Codepoints[first])
                {
                    parts[slice] = (nint)LoadFontData(data, length, BaseSize, codepoints, count, FontType.Sdf);
                }
            });

            var failed = false;
            for (var slice = 0; slice < slices; slice++)
            {
                failed |= parts[slice] == 0 && slice * perSlice < Codepoints.Length;
            }

            if (failed)
            {
                for (var slice = 0; slice < slices; slice++)
                {
                    if (parts[slice] != 0)
                    {
                        UnloadFontData((GlyphInfo*)parts[slice], Math.Min(perSlice, Codepoints.Length - (slice * perSlice)));
                    }
                }

                return null;
            }

            // One array as the backend allocates it, so the backend's own call frees it with its images.
            var glyphs = (GlyphInfo*)MemAlloc((uint)(sizeof(GlyphInfo) * Codepoints.Length));
            for (var slice = 0; slice < slices && slice * perSlice < Codepoints.Length; slice++)
            {
                var count = Math.Min(perSlice, Codepoints.Length - (slice * perSlice));
                var bytes = (long)sizeof(GlyphInfo) * count;
                Buffer.MemoryCopy((void*)parts[slice], glyphs + (slice * perSlice), bytes, bytes);
                MemFree((void*)parts[slice]);
            }

            return glyphs;
        }

        public void Free()
        {
            UnloadImage(Atlas);
            UnloadFontData(Glyphs, Codepoints.Length);
            MemFree(Recs);
        }
    }
}
