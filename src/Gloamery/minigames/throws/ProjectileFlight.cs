using System.Collections;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Physics;

/// <summary>
/// What a thrown projectile shares: the physics launch, and the rule that a throw always ends. A
/// projectile that has been judged by nothing within <see cref="TimeLimit"/> seconds of game time
/// after its release, or that falls <see cref="FallDepth"/> below where it left, fails its game.
/// </summary>
public static class ProjectileFlight
{
    public const float TimeLimit = 5f;
    public const float FallDepth = 10f;

    /// <summary>How a projectile waits in the hand: its body kinematic without gravity, its collider off.</summary>
    public static void Hold(PhysicsBody? body, CollisionVolume? collider)
    {
        if (collider is not null)
        {
            collider.Enabled = false;
        }

        if (body is not null)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
    }

    /// <summary>
    /// A launch under physics: the body turns dynamic with gravity, the engine's global gravity becomes
    /// (0, <paramref name="gravity"/>, 0) and stays so afterwards, the body takes the launch velocity and
    /// its collider comes on.
    /// </summary>
    public static void Launch(PhysicsBody? body, CollisionVolume? collider, float gravity, Vector3 velocity)
    {
        if (body is not null)
        {
            body.IsKinematic = false;
            PhysicsWorld.Current.Gravity = new Vector3(0f, gravity, 0f);
            body.UseGravity = true;
            body.Velocity = velocity;
        }

        if (collider is not null)
        {
            collider.Enabled = true;
        }
    }

    /// <summary>Waits while the projectile flies; when nothing has judged it in time, or it fell below the level, calls <paramref name="hitNothing"/>.</summary>
    public static IEnumerator Watch(NodeTransform projectile, Func<bool> judged, Action hitNothing)
    {
        var floor = projectile.Position.Y - FallDepth;
        var elapsed = 0f;
        while (!judged())
        {
            if (elapsed >= TimeLimit || projectile.Position.Y < floor)
            {
                hitNothing();
                yield break;
            }

            yield return null;
            elapsed += GameClock.DeltaTime;
        }
    }
}
