using System.Numerics;

namespace Gloamery.Engine.Physics;

/// <summary>The physics of the current runtime.</summary>
public sealed partial class PhysicsWorld : EngineModule
{
    /// <summary>The physics world of the current runtime.</summary>
    public static PhysicsWorld Current => EngineRuntime.Current.GetModule<PhysicsWorld>();

    /// <summary>Acceleration of every body that uses gravity; stays as set for the rest of the process run.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
}
