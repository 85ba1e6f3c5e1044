/*
 * Loads the "Loading" scene through SceneFlow with no content root given, so the default content
 * folder is used, then steps one frame and expects no logged errors, a tagged main camera and at
 * least three nodes.
 */
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Xunit;

namespace Gloamery.Engine.Tests.Documents;

public sealed class StartSceneTests
{
    [Fact]
    public void The_shipped_start_scene_loads_from_the_content_folder()
    {
        using var io = new IoScratch();
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = io.Data });
        DocumentScenes.Use(host.Runtime);
        using var log = new LogCapture();

        var scene = host.Runtime.SceneFlow.LoadNow("Loading");
        host.Step();

        Assert.Empty(log.Errors);
        Assert.NotNull(SceneNode.FindWithTag(SceneCamera.MainCameraTag)!.GetComponent<SceneCamera>());
        Assert.True(scene.AllNodes().Count() >= 3);
    }
}
