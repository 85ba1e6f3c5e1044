using Gloamery.Engine;
using Gloamery.Engine.Physics;

/// <summary>
/// The thrown torch: it waits in the thrower's hand (kinematic, no gravity, collider off) and, thrown,
/// flies under physics; its first contact decides the game: "Carl" with a correct aim wins, anything
/// else fails. A torch that touches nothing in time fails too.
/// </summary>
public class Torch : Component, ICollisionEnterHandler
{
    public PhysicsBody? rb;
    public CollisionVolume? coll;
    public TorchMiniGame? torchMiniGame;
    public bool isCorrect;
    public bool isCollide;

    /// <summary>Leaves the hand on its launch (see <see cref="ProjectileFlight.Launch"/>), with the aim's verdict at the release.</summary>
    public void Throw(float gravity, System.Numerics.Vector3 velocity, bool isCorrect)
    {
        torchMiniGame?.throwSound?.PlaySound(false);
        this.isCorrect = isCorrect;
        Transform.SetParent(null, keepWorldPose: true);
        ProjectileFlight.Launch(rb, coll, gravity, velocity);
        StartRoutine(ProjectileFlight.Watch(Transform, () => isCollide, HitNothing));
    }

    /// <summary>After a fixed step (game time): only the first contact counts.</summary>
    public void OnCollisionEnter(ContactReport contact)
    {
        if (isCollide)
        {
            return;
        }

        isCollide = true;
        var tag = contact.OtherNode.Tag;
        if (tag == "Carl" && isCorrect)
        {
            EngineLog.Warning("torch hit to carl");
            torchMiniGame?.Complete();
            return;
        }

        EngineLog.Warning(tag == "Sheriff" ? "torch does  hit to Sheriff" : "torch does not hit to carl");
        torchMiniGame?.Fail();
    }

    protected override void OnWake()
    {
        coll ??= GetComponent<CollisionVolume>();
        rb ??= GetComponent<PhysicsBody>();
        ProjectileFlight.Hold(rb, coll);
    }

    private void HitNothing()
    {
        isCollide = true;
        EngineLog.Warning("The torch hit nothing in time; the throw fails.");
        torchMiniGame?.Fail();
    }
}
