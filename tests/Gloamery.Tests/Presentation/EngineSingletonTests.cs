using BraskTools;
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Tests.Presentation;

public sealed class EngineSingletonTests : IDisposable
{
    private readonly PresentationWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_first_instance_initialises_once_survives_loads_and_a_second_removes_itself()
    {
        var first = new SceneNode("Keeper").AddComponent<Keeper>();
        Assert.Equal(1, first.Inits);
        Assert.Same(first, Keeper.Instance);

        _w.Host.Runtime.SceneFlow.LoadNow("Empty");
        _w.Host.Step();
        var second = new SceneNode("Keeper 2").AddComponent<Keeper>();
        _w.Host.Step();

        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Equal(0, second.Inits);
        Assert.Same(first, Keeper.Instance);
        Assert.True(_w.Log.Contains(LogLevel.Error, "Another instance of Keeper is already exist! Destroying self..."));

        SceneNode.Destroy(first.Node);
        _w.Host.Step();
        var third = new SceneNode("Keeper 3").AddComponent<Keeper>();
        Assert.Equal(1, third.Inits);
    }

    private sealed class Keeper : EngineSingleton<Keeper>
    {
        public int Inits { get; private set; }

        protected override void Init() => Inits++;
    }
}
