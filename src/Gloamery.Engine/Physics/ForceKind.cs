namespace Gloamery.Engine.Physics;

/// <summary>How <see cref="PhysicsBody.AddForce"/> reads its vector.</summary>
public enum ForceKind
{
    /// <summary>Newtons, applied over the next fixed step (scaled by the step and the inverse mass).</summary>
    Force = 0,

    /// <summary>Metres per second squared, over the next fixed step, whatever the mass.</summary>
    Acceleration = 1,

    /// <summary>A kick in newton-seconds, at once (divided by the mass).</summary>
    Impulse = 2,

    /// <summary>A change of velocity in metres per second, at once, whatever the mass.</summary>
    VelocityChange = 3,
}
