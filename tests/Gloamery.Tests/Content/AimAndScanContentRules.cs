using Gloamery.Engine;
using Gloamery.Engine.Physics;

namespace Gloamery.Tests.Content;

/// <summary>
/// Content rules of the phone, crosshair and scan games (the second family), by component type;
/// <see cref="MiniGameContentRules"/> asks here for the types it has no rule of its own for.
/// </summary>
internal static class AimAndScanContentRules
{
    private static readonly Dictionary<Type, Func<Component, IEnumerable<string>>> Rules = new()
    {
        [typeof(SendPhotoGame)] = c => SendPhoto((SendPhotoGame)c),
        [typeof(FindLanaGame)] = c => FindLana((FindLanaGame)c),
        [typeof(SendPhotoGamePhoto)] = SolidOwnCollider,
        [typeof(FlameThrowerGame)] = c => FlameThrower((FlameThrowerGame)c),
        [typeof(FlameThrowerGhost)] = c => SolidOwnCollider(c).Concat(((FlameThrowerGhost)c).target is null ? ["it has no target to fly to"] : []),
        [typeof(FlameThrowerFire)] = c => Fire((FlameThrowerFire)c),
        [typeof(VacuumGame)] = c => Vacuum((VacuumGame)c),
        [typeof(VacuumGhost)] = SolidOwnCollider,
    };

    public static Func<Component, IEnumerable<string>>? For(Type type) => Rules.GetValueOrDefault(type);

    // A photo the tap ray cannot hit can never be sent; without exactly one correct photo the game
    // either cannot be won or has two answers.
    private static IEnumerable<string> SendPhoto(SendPhotoGame game)
    {
        if (game.amberMessagePhone is not { } phone)
        {
            yield return "amberMessagePhone is not set: the taps send nothing";
            yield break;
        }

        var correct = phone.Photos.Count(p => p is { isCorrect: true });
        if (correct != 1)
        {
            yield return $"its phone's gallery has {correct} correct photos; it needs exactly one";
        }

        if (phone.galery is null || phone.Photos.Any(p => p is null || !p.Node.Transform.IsChildOf(phone.galery.Transform)))
        {
            yield return "every photo of the phone must sit in its gallery (which the game shows and hides)";
        }

        foreach (var (name, key) in new[] { ("SuccessText", game.SuccessText), ("FailText", game.FailText), ("FailText2", game.FailText2) })
        {
            if (string.IsNullOrWhiteSpace(key))
            {
                yield return $"{name} is empty: the contact's reply shows nothing";
            }
        }
    }

    // The window view keeps its yaw within -140..40 and its pitch within -40..40 as absolute angles:
    // a holder that starts outside them jumps to a bound at the first touch.
    private static IEnumerable<string> FindLana(FindLanaGame game)
    {
        if (game.cameraHolder is not { } holder)
        {
            yield return "cameraHolder is not set";
            yield break;
        }

        var angles = holder.LocalEulerAngles;
        if (Clamped(angles.Y, FindLanaGame.YawFrom, FindLanaGame.YawTo) || Clamped(angles.X, FindLanaGame.PitchFrom, FindLanaGame.PitchTo))
        {
            yield return $"the view's holder starts at pitch {angles.X:0.#} and yaw {angles.Y:0.#}, outside the bounds it is held in (yaw {FindLanaGame.YawFrom}..{FindLanaGame.YawTo}, pitch {FindLanaGame.PitchFrom}..{FindLanaGame.PitchTo})";
        }
    }

    private static IEnumerable<string> FlameThrower(FlameThrowerGame game)
    {
        if (game.FlameThrowerGhosts.Count == 0 || game.FlameThrowerGhosts.Any(g => g is null))
        {
            yield return "FlameThrowerGhosts must list the ghosts to burn (none missing)";
        }

        if (game.Camera is null || game.crossair is null || game.bill is null)
        {
            yield return "the game needs its Camera, crossair and bill";
        }
    }

    // The fire burns a ghost when their colliders start touching; the ghosts carry no body, and
    // the physics reports a trigger pair only when one side has one.
    private static IEnumerable<string> Fire(FlameThrowerFire fire)
    {
        if (!fire.Node.GetComponents<CollisionVolume>().Any(v => v.IsTrigger && v.Enabled))
        {
            yield return "the fire needs a trigger collider on its own node";
        }

        if (fire.Node.GetComponent<PhysicsBody>() is not { Enabled: true })
        {
            yield return "the fire needs a (kinematic) body beside its trigger, or touching ghosts are never reported";
        }
    }

    private static IEnumerable<string> Vacuum(VacuumGame game)
    {
        if (game.GhostBusterGhosts.Count == 0 || game.GhostBusterGhosts.Any(g => g is null))
        {
            yield return "GhostBusterGhosts must list the ghosts to suck in (none missing)";
        }

        if (game.VacuumMachine?.vacuumPosition is null)
        {
            yield return "the vacuum machine and its nozzle point (vacuumPosition) must be set: the ghosts fly into it";
        }
    }

    private static bool Clamped(float angle, float from, float to) => MathF.Abs(LookAround.Signed(LookAround.ClampAngle(angle, from, to) - angle)) > 0.01f;

    /// <summary>The picking rays pass through triggers: a picked or scanned object needs a solid collider of its own, on a layer the rays see.</summary>
    internal static IEnumerable<string> SolidOwnCollider(Component c)
    {
        if (!c.Node.GetComponents<CollisionVolume>().Any(v => !v.IsTrigger && v.Enabled) || (PhysicsWorld.DefaultRaycastLayers & (1 << c.Node.Layer)) == 0)
        {
            yield return "it needs a solid (not trigger) collider on its own node, on a layer the picking ray sees";
        }
    }
}
