using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Text fonts for all passes: the system's sans TTF (found with fontconfig), rasterised once per
/// pixel size with Latin-1 and common typographic glyphs; the backend's built-in font when no TTF
/// loads. Like <see cref="TextureCache"/>, the sizes a new scene has not drawn or measured in its
/// first frames are released when scenes change. Lives while the window is open; main thread only.
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Sizes are rounded and clamped so a tweened size cannot rasterise a new atlas every frame.</summary>
    public const int MinSize = 6;

    public const int MaxSize = 320;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, Font> _bySize = new();
    private readonly HashSet<int> _used = new();
    private bool _marking;
    private readonly string? _fontFile;
    private bool _disposed;

    internal FontCache(string? fontFile)
    {
        _fontFile = fontFile;
        if (fontFile is null)
        {
            EngineLog.Warning("No system TTF font found (is fontconfig installed?); text uses the built-in font, so accented letters show as '?'.");
        }
    }

    /// <summary>The TTF file in use, or null when texts use the built-in font.</summary>
    public string? FontFile => _fontFile;

    /// <summary>The font rasterised at about <paramref name="pixelSize"/> pixels.</summary>
    public Font Get(float pixelSize)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var size = Bucket(pixelSize);
        if (_marking)
        {
            _used.Add(size);
        }

        if (_bySize.TryGetValue(size, out var font))
        {
            return font;
        }

        font = Load(size);
        _bySize[size] = font;
        return font;
    }

    /// <summary>Size of <paramref name="text"/> drawn at <paramref name="pixelSize"/>, in pixels.</summary>
    public Vector2 Measure(string text, float pixelSize, float spacing = 0f) => Measure(text.AsSpan(), pixelSize, spacing);

    /// <summary>Size of <paramref name="text"/> drawn at <paramref name="pixelSize"/>, in pixels (no copy of the text is made).</summary>
    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float pixelSize, float spacing = 0f)
    {
        var font = Get(pixelSize);
        return MeasureTextEx(font, Utf8Scratch.Encode(text), pixelSize, spacing);
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/> (window pixels).</summary>
    public void Draw(string text, Vector2 position, float pixelSize, Color color, float spacing = 0f) =>
        DrawTextEx(Get(pixelSize), text, position, pixelSize, spacing, color);

    /// <summary>Atlases rasterised now.</summary>
    public int LoadedSizes => _bySize.Count;

    /// <summary>From now on, notes which sizes are drawn or measured (a new scene has come on screen).</summary>
    public void MarkUse()
    {
        _used.Clear();
        _marking = true;
    }

    /// <summary>Frees the atlases of sizes not used since <see cref="MarkUse"/> (a later use rasterises them again); stops noting.</summary>
    /// <returns>How many were freed.</returns>
    public int ReleaseUnmarked()
    {
        if (!_marking)
        {
            return 0;
        }

        _marking = false;
        var builtIn = GetFontDefault().Texture.Id;
        var freed = 0;
        foreach (var (size, font) in _bySize)
        {
            if (_used.Contains(size))
            {
                continue;
            }

            if (font.Texture.Id != builtIn)
            {
                UnloadFont(font);
                freed++;
            }

            _bySize.Remove(size);
        }

        _used.Clear();
        return freed;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        var builtIn = GetFontDefault().Texture.Id;
        foreach (var font in _bySize.Values)
        {
            if (font.Texture.Id != builtIn)
            {
                UnloadFont(font);
            }
        }

        _bySize.Clear();
    }

    internal static int Bucket(float pixelSize)
    {
        if (float.IsNaN(pixelSize))
        {
            return MinSize;
        }

        // Every size is an atlas of its own, and a big one is large (320 px is 4096 x 4096, 32 MB
        // in the driver): past 64 px sizes share atlases 16 px apart, past 128 px 32 px apart,
        // rounded up so a text is only ever drawn a little smaller than its atlas, never blown up.
        var size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        var step = size > 128 ? 32 : size > 64 ? 16 : 1;
        return Math.Min(MaxSize, (size + step - 1) / step * step);
    }

    private static int[] BuildCodepoints()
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

    /// <summary>
    /// The backend keeps every glyph's bitmap beside the atlas it drew them into; only the atlas and
    /// the glyph metrics are used to draw and measure, so the bitmaps go (a big size's are megabytes).
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            if (glyph.Image.Data != null)
            {
                UnloadImage(glyph.Image);
                glyph.Image = default;
            }
        }
    }

    private Font Load(int size)
    {
        if (_fontFile is not null)
        {
            var font = LoadFontEx(_fontFile, size, Codepoints, Codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                DropGlyphImages(font);
                return font;
            }

            EngineLog.Warning($"The font {_fontFile} did not load at size {size}; using the built-in font.");
        }

        return GetFontDefault();
    }
}
