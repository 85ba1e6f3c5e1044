using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Physics;

/// <summary>A half of the library's bookshelf: pushed sideways by the finger until it is past its target line.</summary>
public class BookshelfPart : Component
{
    public bool isDone;

    public PhysicsBody? Rigidbody { get; private set; }

    [RequiredLink] public NodeTransform target = null!;

    /// <summary>The left half must pass to smaller x, the right half to larger x.</summary>
    public bool isLeft;

    /// <summary>Set when the game starts: before that the half never counts as through, however far it stands.</summary>
    public bool isStart;

    /// <summary>
    /// Whether the half is through its line. The moment it first is, it stops where it is (kinematic),
    /// its outline goes off and a pulse marks it; from then on it stays done.
    /// </summary>
    public bool CheckTarget()
    {
        if (!isStart)
        {
            return false;
        }

        if (isDone)
        {
            return true;
        }

        var x = Transform.Position.X;
        if (isLeft ? x >= target.Position.X : x <= target.Position.X)
        {
            return false;
        }

        GetComponent<OutlineController>()?.SetActive(false);
        isDone = true;
        MiniGameFeedback.StepPulse();
        if (Rigidbody is not null)
        {
            Rigidbody.Velocity = System.Numerics.Vector3.Zero;
            Rigidbody.IsKinematic = true;
        }

        return true;
    }

    /// <summary>On creation: finds its rigid body.</summary>
    protected override void OnWake() => Rigidbody = GetComponent<PhysicsBody>();
}
