/*
 * Loads the WorldGallery scene in a headless host and checks what it contains and how it behaves
 * over simulated seconds. The constructor builds the host on a scratch data folder, loads the
 * scene and runs one step, so both tests start from a world that has had its first frame. xUnit
 * makes a new instance for each test, so neither test sees time stepped by the other.
 */
using Gloamery.Engine.Audio;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Video;
using Xunit;

namespace Gloamery.Engine.Tests.Rendering;

public sealed class WorldGalleryTests : IDisposable
{
    private readonly IoScratch _io = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Created before the constructor body runs, so errors logged while the scene loads are
    /// captured too.
    /// </summary>
    private readonly LogCapture _log = new();

    public WorldGalleryTests()
    {
        _host = new HeadlessHost(new EngineOptions { DataDirectory = _io.Data });
        DocumentScenes.Use(_host.Runtime);
        _host.Runtime.SceneFlow.LoadNow("WorldGallery");
        _host.Step();
    }

    public void Dispose()
    {
        // The host goes first, while the log still listens and the data folder still exists.
        _host.Dispose();
        _log.Dispose();
        _io.Dispose();
    }

    [Fact]
    public void The_gallery_loads_its_world_and_the_falling_crates_come_to_rest_on_the_floor()
    {
        Assert.Empty(_log.Errors);
        var world = RenderWorld.Current;
        Assert.Equal([PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Plane, PrimitiveShape.Quad],
            world.Meshes.Select(m => m.Shape).Distinct().Order());
        Assert.NotNull(world.Sun);
        Assert.Single(world.Outlines);
        Assert.Single(world.Lines);
        Assert.Single(world.Particles);
        Assert.Equal(2, world.Cameras.Count);
        Assert.NotNull(world.Cameras[0].TargetTexture);

        _host.StepSeconds(5);

        var crates = PhysicsWorld.Current.Bodies;
        Assert.Equal(5, crates.Count);
        // At rest means slower than 0.05 and at a height between 0.25 and 3.2, so a crate that
        // fell through the floor fails as well as one still moving.
        Assert.All(crates, c => Assert.True(c.Velocity.Length() < 0.05f && c.Position.Y > 0.25f && c.Position.Y < 3.2f, $"{c.Node.Name} at {c.Position} moving {c.Velocity}"));
        Assert.True(world.Particles[0].ParticleCount > 20);
    }

    [Fact]
    public void The_monitor_plays_its_flipbook_and_the_music_loops()
    {
        var monitor = SceneNode.Find("Monitor")!;
        var video = monitor.GetComponent<VideoPlayback>()!;
        var music = SceneNode.Find("Music")!.GetComponent<SoundSource>()!;

        _host.StepSeconds(2.5);

        Assert.True(video.IsPrepared && video.IsPlaying);
        Assert.Equal(16, video.FrameCount);
        Assert.Same(video.TargetTexture, monitor.GetComponent<MeshVisual>()!.Material.Texture);
        Assert.True(music.IsPlaying);
        // The clock also includes the constructor's step, so the time is checked as a range around
        // 2.5.
        Assert.InRange(music.Time, 2.4, 2.6);
    }
}
