using System.Numerics;

namespace Gloamery.Engine.Physics;

/// <summary>
/// Makes its node move by physics. Dynamic bodies fall (when <see cref="UseGravity"/>), take forces and
/// are pushed out of what they hit; kinematic bodies move only where code puts them but push dynamic
/// bodies with the speed they moved at. Colliders on the node and below it move with the body.
/// Contacts do not turn bodies; <see cref="AngularVelocity"/> turns them when set.
/// State changes take effect at the next fixed step (50 Hz, game time).
/// </summary>
public sealed class PhysicsBody : Component
{
    private float _mass = 1f;

    /// <summary>Kilograms; must be above zero.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"A body's mass must be a positive number of kilograms, not {value}.");
            }

            _mass = value;
        }
    }

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>World velocity in metres per second. Setting it on a kinematic body has no effect on its motion.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second (axis times speed).</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Air resistance per second: the velocity shrinks by 1 / (1 + drag × step) each step.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Dynamic and simulated.</summary>
    public bool IsDynamic => !IsKinematic;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    internal Vector3 PendingForce { get; set; }

    internal Vector3? PendingMove { get; set; }

    internal Vector3 GravityStep { get; set; }

    internal bool InContact { get; set; }

    internal Vector3 LastPosition { get; set; }

    internal bool HasLastPosition { get; set; }

    internal Vector3 KinematicVelocity { get; set; }

    internal int Slot { get; set; } = -1;

    /// <summary>
    /// Pushes the body. Force and Acceleration act over the next fixed step; Impulse and VelocityChange
    /// change the velocity at once. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        switch (kind)
        {
            case ForceKind.Force:
                PendingForce += force / _mass;
                break;
            case ForceKind.Acceleration:
                PendingForce += force;
                break;
            case ForceKind.Impulse:
                Velocity += force / _mass;
                break;
            default:
                Velocity += force;
                break;
        }
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> at the next fixed step, pushing what lies in the way.</summary>
    public void MovePosition(Vector3 position) => PendingMove = position;

    /// <summary>Runs when enabled: joins the physics world and takes its colliders along.</summary>
    protected internal override void OnEnable() => Node.Runtime.GetModule<PhysicsWorld>().AddBody(this);

    /// <summary>Runs when disabled or destroyed: its colliders become static (or move with a body above).</summary>
    protected internal override void OnDisable() => Node.Runtime.GetModule<PhysicsWorld>().RemoveBody(this);
}
