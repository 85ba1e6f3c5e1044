/*
 * Pins down the life of an engine singleton: who becomes the instance, how often `Init` runs, and
 * when the place is free again. The first test stays in one runtime and adds a second and third
 * holder; the other replaces the runtime while the old instances are still registered. `Keeper`
 * counts its `Init` calls so both can tell one from none or two.
 */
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
        // No frame has been stepped, so `Init` must run while the component is being added.
        Assert.Equal(1, first.Inits);
        Assert.Same(first, Keeper.Instance);

        _w.Host.Runtime.SceneFlow.LoadNow("Empty");
        _w.Host.Step();
        var second = new SceneNode("Keeper 2").AddComponent<Keeper>();
        _w.Host.Step();

        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        // The duplicate must remove itself without running `Init`.
        Assert.Equal(0, second.Inits);
        Assert.Same(first, Keeper.Instance);
        Assert.True(_w.Log.Contains(LogLevel.Error, "Another instance of Keeper is already exist! Destroying self..."));

        // Destroying the holder frees the place, so the third one initialises like a first.
        SceneNode.Destroy(first.Node);
        _w.Host.Step();
        var third = new SceneNode("Keeper 3").AddComponent<Keeper>();
        Assert.Equal(1, third.Inits);
    }

    [Fact]
    public void A_singleton_of_an_earlier_runtime_neither_blocks_nor_stands_in_for_the_new_one()
    {
        // The fixture's runtime is the earlier world: its instances stay registered in the statics.
        var oldKeeper = new SceneNode("Keeper").AddComponent<Keeper>();
        var oldTouch = new SceneNode("Touch").AddComponent<TouchManager>();
        _w.Host.Dispose();

        using var next = new HeadlessHost();
        // The old instance must read as null under the new host, or the new keeper would take
        // itself for a duplicate.
        Assert.Null(Keeper.Instance);
        var keeper = new SceneNode("Keeper").AddComponent<Keeper>();
        var touch = new SceneNode("Touch").AddComponent<TouchManager>();
        next.Step();

        Assert.False(keeper.IsDestroyed);
        Assert.Equal(1, keeper.Inits);
        Assert.Same(keeper, Keeper.Instance);
        Assert.False(touch.IsDestroyed);
        Assert.Same(touch, TouchManager.Instance);
        Assert.NotSame(oldKeeper, keeper);
        Assert.NotSame(oldTouch, touch);
    }

    private sealed class Keeper : EngineSingleton<Keeper>
    {
        public int Inits { get; private set; }

        protected override void Init() => Inits++;
    }
}
