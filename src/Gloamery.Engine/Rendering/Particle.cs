using System.Numerics;

namespace Gloamery.Engine.Rendering;

/// <summary>One live particle. Position and velocity are in the effect's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Rgba StartColor;
    public Rgba Color;

    /// <summary>Drawn once at birth (0..1): where the colour over lifetime is read when it is read at random.</summary>
    public float Blend;
}
