/*
 * Checks which image formats are decoded to pixels and that other input is refused without side
 * effects. The tables pair raw bytes with an expected size, where a width of 0 means refusal. One
 * test goes through TextureRef.LoadImage, the other calls ImageDecoder directly in the form that
 * also accepts GIF.
 */
using Gloamery.Engine.Rendering;
using Gloamery.EngineKit;
using Xunit;

namespace Gloamery.Engine.Tests.Rendering;

public sealed class ImageDecoderTests
{
    public static TheoryData<string, byte[], int, int> Images => new()
    {
        { "PNG", TestAssets.Png, 4, 2 },
        { "JPEG", TestAssets.Jpeg, 2, 2 },
        { "BMP (readable, but not taken)", TestAssets.Bmp, 0, 0 },
        { "GIF (readable, but not taken)", TestAssets.Gif, 0, 0 },
        { "HTML error page", TestAssets.Html, 0, 0 },
        { "PNG cut after its header", TestAssets.Png[..40], 0, 0 },
        { "empty", [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void Only_whole_png_and_jpeg_files_become_texture_pixels(string kind, byte[] data, int width, int height)
    {
        var texture = TextureRef.CreateDynamic(2, 2, kind);
        // Remembered so that a refused image can be shown to leave the texture untouched, version
        // included.
        var version = texture.Version;

        var loaded = texture.LoadImage(data);

        Assert.Equal(width > 0, loaded);
        if (loaded)
        {
            Assert.Equal((width, height), (texture.Width, texture.Height));
            // Four bytes per pixel: the 4 by 2 PNG gives 32.
            Assert.Equal(width * height * 4, texture.Pixels!.Value.Length);
        }
        else
        {
            Assert.Equal((2, 2, version), (texture.Width, texture.Height, texture.Version));
        }
    }

    /// <summary>
    /// Differs from the first table in taking GIF. The cut GIF keeps only 13 bytes, which hold no
    /// picture data.
    /// </summary>
    public static TheoryData<string, byte[], int, int> BannerImages => new()
    {
        { "PNG", TestAssets.Png, 4, 2 },
        { "JPEG", TestAssets.Jpeg, 2, 2 },
        { "GIF", TestAssets.Gif, 2, 2 },
        { "BMP (readable, but not taken)", TestAssets.Bmp, 0, 0 },
        { "HTML error page", TestAssets.Html, 0, 0 },
        { "GIF cut after its header", TestAssets.Gif[..13], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BannerImages))]
    public void The_gif_form_also_takes_the_first_picture_of_a_gif(string kind, byte[] data, int width, int height)
    {
        var decoded = ImageDecoder.TryDecodePngJpegOrGif(data, out var w, out var h, out var rgba);

        Assert.True(decoded == width > 0, kind);
        // On refusal the size must be 0 by 0 and the pixel array empty, not null.
        Assert.Equal((width, height, width * height * 4), (w, h, rgba.Length));
    }
}
