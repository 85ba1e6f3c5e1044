using System.Collections;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Physics;

/// <summary>
/// The basketball: aimed right, it jumps to the point above the basket and drops in; aimed wrong, it
/// flies under physics like the torch. The first of the trigger zones it enters decides: "SuccessArea"
/// wins 1.23 s later, "FailArea" fails at once. A ball that enters neither in time fails too.
/// </summary>
public class Ball : Component, ITriggerEnterHandler
{
    public const float SuccessDelay = 1.23f;

    public PhysicsBody? rb;
    public CollisionVolume? coll;
    public Basketball? basketball;
    [RequiredLink] public NodeTransform basketPoint = null!;
    public bool isCorrect;
    public bool isCollide;
    public float jumpPower;
    public float jumpDuration;

    /// <summary>Leaves the hands: a jump into the basket when aimed right (global gravity untouched), else the physics launch.</summary>
    public void Throw(float gravity, Vector3 velocity, bool isCorrect)
    {
        Transform.SetParent(null, keepWorldPose: true);
        this.isCorrect = isCorrect;
        basketball?.throwSound?.PlaySound(false);
        if (isCorrect)
        {
            Transform.JumpTo(basketPoint.Position, jumpPower, 1, jumpDuration).WhenDone(Drop);
        }
        else
        {
            ProjectileFlight.Launch(rb, coll, gravity, velocity);
        }

        StartRoutine(ProjectileFlight.Watch(Transform, () => isCollide, HitNothing));
    }

    /// <summary>After a fixed step (game time): only the first scoring zone counts; other contacts are ignored.</summary>
    public void OnTriggerEnter(CollisionVolume other)
    {
        if (isCollide)
        {
            return;
        }

        switch (other.Node.Tag)
        {
            case "SuccessArea":
                isCollide = true;
                StartRoutine(CompleteAfter());
                break;
            case "FailArea":
                isCollide = true;
                EngineLog.Warning("Fail");
                basketball?.Fail();
                break;
        }
    }

    protected override void OnWake()
    {
        coll ??= GetComponent<CollisionVolume>();
        rb ??= GetComponent<PhysicsBody>();
        ProjectileFlight.Hold(rb, coll);
    }

    // Over the basket the ball falls through the ring into the net.
    private void Drop()
    {
        if (rb is not null)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.Velocity = Vector3.Zero;
        }

        if (coll is not null)
        {
            coll.Enabled = true;
        }
    }

    private IEnumerator CompleteAfter()
    {
        yield return new WaitSeconds(SuccessDelay);
        basketball?.Complete();
    }

    private void HitNothing()
    {
        isCollide = true;
        EngineLog.Warning("The ball scored nowhere in time; the throw fails.");
        basketball?.Fail();
    }
}
