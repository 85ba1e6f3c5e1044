using Gloamery.Engine;
using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>The window's copies of content images, as far as they go without a window: images that cannot be read.</summary>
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

    [Fact]
    public void An_image_that_could_not_be_read_is_read_again_in_the_next_scene_and_not_before()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Sprites"));
        // The first half of a picture, as a copy still being written leaves it.
        File.WriteAllBytes(Path.Combine(content, "Sprites", "door.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13]);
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
}
