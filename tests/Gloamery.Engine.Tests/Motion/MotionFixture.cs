/*
 * Gives a motion test its own headless host, created in the constructor and released in Dispose;
 * xUnit builds a new instance for each test case, so clock and frame count are not carried over.
 * Tests move time only by stepping that host, and compare floats and vectors through Near, which
 * allows a small tolerance.
 */
using System.Numerics;
using Xunit;

namespace Gloamery.Engine.Tests.Motion;

/// <summary>A headless runtime on the stepped 1/60 s clock; 60 frames make one second.</summary>
public abstract class MotionFixture : IDisposable
{
    protected MotionFixture() => Host = new HeadlessHost();

    protected HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Steps whole frames covering <paramref name="seconds"/>.</summary>
    protected void Seconds(double seconds) => Host.Step((int)Math.Round(seconds * 60));

    /// <summary>
    /// Makes a node without a parent; a null position means the origin.
    /// </summary>
    protected static SceneNode Node(string name = "n", Vector3? position = null)
    {
        var node = new SceneNode(name);
        node.Transform.Position = position ?? Vector3.Zero;
        return node;
    }
}
