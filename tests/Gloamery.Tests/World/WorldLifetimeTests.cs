/*
 * Plays twenty worlds one after another, keeps only weak references to each one's runtime and
 * Firebase service, and after a full collection expects all of them to be gone. A static that
 * still holds a disposed world keeps its target alive and fails the test.
 */
using System.Runtime.CompilerServices;
using Gloamery.Engine;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.World;

/// <summary>One world at a time: a disposed world leaves nothing of itself behind in a static.</summary>
public sealed class WorldLifetimeTests
{
    [Fact]
    public void Twenty_worlds_played_and_disposed_in_a_row_are_all_collected()
    {
        var worlds = new List<(WeakReference Runtime, WeakReference Service)>();
        for (var i = 0; i < 20; i++)
        {
            worlds.Add(PlayOneWorld());
        }

        CollectFully();
        // Adds 1 to the index, so the message counts worlds from 1.
        var alive = worlds.Select((w, i) => (w, i)).Where(x => x.w.Runtime.IsAlive || x.w.Service.IsAlive).Select(x => x.i + 1).ToList();
        Assert.True(alive.Count == 0, $"worlds still alive after they were disposed: {string.Join(", ", alive)}");
    }

    // Its own frame, so no local of the world outlives the call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Runtime, WeakReference Service) PlayOneWorld()
    {
        using var world = new GameTestWorld();
        world.LoadGameScene();
        world.StepUntil(() => Core.IsInitialized, 5);
        world.Step(30);
        EngineLog.Error("a line while the world lives");
        return (new WeakReference(world.Runtime), new WeakReference(Core.GetService<Maltrove.Firebase.IFirebaseService>()));
    }

    private static void CollectFully()
    {
        // Objects with finalizers are freed only by a collection after their finalizer has run,
        // and that may release others, hence several rounds and a last collection.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        GC.Collect();
    }
}
