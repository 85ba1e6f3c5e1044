using Gloamery.Engine;
using Gloamery.Engine.Raylib;
using Gloamery.Engine.Rendering;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>The window's copies of content images, as far as they go without a window: images that cannot be read.</summary>
/// <remarks>Without a window nothing can be uploaded, so the images made ready ahead here are ones whose files are cut short.</remarks>
public sealed class TextureCacheTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gloamery-textures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private static readonly byte[] CutShort = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13];

    [Fact]
    public void An_image_that_could_not_be_read_is_read_again_in_the_next_scene_and_not_before()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Sprites"));
        // The first half of a picture, as a copy still being written leaves it.
        File.WriteAllBytes(Path.Combine(content, "Sprites", "door.png"), CutShort);
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = content, DataDirectory = Path.Combine(_root, "data") });
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            using var cache = new TextureCache(host.Runtime);
            int Reports() => log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("door.png could not be read", StringComparison.Ordinal));

            Assert.Null(cache.Get("Sprites/door"));
            Assert.Null(cache.Get("Sprites/door"));
            Assert.Equal(1, Reports());

            cache.ForgetMissing();

            Assert.Null(cache.Get("Sprites/door"));
            Assert.Equal(2, Reports());
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    /// <summary>
    /// Images made ready ahead are read once, whether the frames let the workers finish or a draw
    /// asks for one while it is still being decoded; a record naming what is not a content image
    /// of the game (gone, or outside the content folder) makes nothing ready and says nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Images_made_ready_ahead_are_read_once_however_soon_a_draw_asks_for_them(bool drawnAtOnce)
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Sprites"));
        string[] names = ["a", "b", "c", "d", "e", "f"];
        foreach (var name in names)
        {
            File.WriteAllBytes(Path.Combine(content, "Sprites", name + ".png"), CutShort);
        }

        File.WriteAllBytes(Path.Combine(_root, "outside.png"), CutShort);
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = content, DataDirectory = Path.Combine(_root, "data") });
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            using var cache = new TextureCache(host.Runtime);
            var listed = names.Select(n => new RecordedImage("Sprites/" + n, whole: n == "a"))
                .Append(new RecordedImage("Sprites/gone", false))
                .Append(new RecordedImage("../outside", false))
                .ToList();

            Assert.Equal(names.Length, cache.Preload(listed, detailDrop: 1));
            if (drawnAtOnce)
            {
                // The scene comes while the first few are decoding: the draw waits for them and reads the rest itself.
                Assert.Null(cache.Get("Sprites/e", 1));
                Assert.Equal(0, cache.PreloadsLeft);
            }

            while (cache.PreloadsLeft > 0)
            {
                cache.StepPreload();
            }

            foreach (var name in names)
            {
                Assert.Null(cache.Get("Sprites/" + name, 1));
                Assert.False(cache.NeedsLoading(TextureRef.FromContent("Sprites/" + name, 64, 64), 1));
            }

            Assert.All(names, n => Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"{n}.png could not be read", StringComparison.Ordinal)));
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("outside", StringComparison.Ordinal) || l.Message.Contains("gone", StringComparison.Ordinal));
            Assert.Equal(0, cache.Preload(listed, detailDrop: 1));
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }
}
