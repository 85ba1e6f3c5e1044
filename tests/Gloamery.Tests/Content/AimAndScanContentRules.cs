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
        [typeof(FlameThrowerGhost)] = SolidOwnCollider,
        [typeof(FlameThrowerFire)] = c => Fire((FlameThrowerFire)c),
        [typeof(VacuumGame)] = c => Vacuum((VacuumGame)c),
        [typeof(VacuumGhost)] = SolidOwnCollider,
        [typeof(BodyHeatGame)] = c => BodyHeat((BodyHeatGame)c),
        [typeof(EMFMeasurementGame)] = c => Emf((EMFMeasurementGame)c),
        [typeof(UVLightGame)] = c => UvLight((UVLightGame)c),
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

    // Every record must be readable: a character of that name with a collider the lock's ray hits,
    // or its reading never comes and the game never ends.
    private static IEnumerable<string> BodyHeat(BodyHeatGame game)
    {
        if (game.thermometerUIButtons.Count == 0)
        {
            yield return "thermometerUIButtons is empty: the game would end at its first reading with nothing to choose";
        }

        foreach (var problem in Readable(game, game.thermometerUIButtons.Select(b => b.characterName)))
        {
            yield return problem;
        }

        foreach (var record in game.thermometerUIButtons.Where(b => b.button is null || b.temperature is null))
        {
            yield return $"the record of '{record.characterName}' needs its button and its temperature";
        }

        if (!game.thermometerUIButtons.Any(b => b.button?.OnClick.Calls.Any(c => c.Target == game && c.MethodName == nameof(BodyHeatGame.Complete)) == true))
        {
            yield return "no result button is bound to the game's Complete: the game cannot be won";
        }
    }

    private static IEnumerable<string> Emf(EMFMeasurementGame game)
    {
        if (game.MeasurmentDataList.Count == 0)
        {
            yield return "MeasurmentDataList is empty: the game would end at its first reading";
        }

        if (game.bulbs.Count == 0)
        {
            yield return "the meter needs at least one bulb";
        }

        foreach (var problem in Readable(game, game.MeasurmentDataList.Select(r => r.characterName)))
        {
            yield return problem;
        }

        // It completes the level itself a second after its success: nothing in its success branch may
        // end the level, nor start a game or a choice within that second.
        foreach (var stage in game.Node.Root.GetComponentsInChildren<MiniGameSequence>(includeInactive: true).Where(m => m.MiniGameBase == game).Select(m => m.GameSuccessSequence))
        {
            foreach (var problem in Branch(stage, 0f, []))
            {
                yield return problem;
            }
        }
    }

    // What a stage and the stages it plays start, with the time each step starts at after the report.
    private static IEnumerable<string> Branch(SequenceSystemBase? stage, float from, HashSet<SequenceSystemBase> seen)
    {
        if (stage is null || !seen.Add(stage))
        {
            yield break;
        }

        var at = from;
        foreach (var pair in stage.EventDelayPairs)
        {
            foreach (var call in pair.engineEvent?.Calls ?? [])
            {
                if (call.MethodName is nameof(LevelControllerBase.LevelComplete) or nameof(LevelControllerBase.LevelFail))
                {
                    yield return $"its success stage '{stage.Node.Name}' ends the level ({call.MethodName}); the game completes the level itself";
                }
                else if (call.MethodName is nameof(MiniGameSequence.BeginGame) or nameof(OptionSequence.BeginOption) && at < EMFMeasurementGame.LevelCompleteSeconds)
                {
                    yield return $"its success stage '{stage.Node.Name}' starts a {call.MethodName} {at:0.##} s after the report, before the level completes";
                }
                else if (call.MethodName == nameof(SequenceSystemBase.Play) && call.Target is SequenceSystemBase next)
                {
                    foreach (var problem in Branch(next, at, seen))
                    {
                        yield return problem;
                    }
                }
            }

            at += pair.PostDelay;
        }
    }

    private static IEnumerable<string> Readable(Component game, IEnumerable<string> names)
    {
        var characters = game.Node.Root.GetComponentsInChildren<Character>(includeInactive: true);
        foreach (var name in names)
        {
            if (characters.FirstOrDefault(c => c.characterName == name) is not { } character)
            {
                yield return $"no character is named '{name}': its reading can never be taken";
            }
            else if (SolidOwnCollider(character).Any())
            {
                yield return $"'{name}' has no solid collider of its own that the lock's ray can hit: its reading can never be taken";
            }
        }
    }

    // The lamp is found only on entering a footprint: while a footprint is searched, the lamp's lit
    // area must not already reach the next one, and the corridor ends must match the footprints.
    private static IEnumerable<string> UvLight(UVLightGame game)
    {
        var prints = game.Node.GetComponentsInChildren<Footprint>();
        if (prints.Count == 0)
        {
            yield return "no footprints below the game: it can never complete";
            yield break;
        }

        if (game.maxPositions.Count != prints.Count || game.maxPositions.Any(m => m is null))
        {
            yield return $"maxPositions has {game.maxPositions.Count} corridor ends for {prints.Count} footprints";
            yield break;
        }

        var lit = game.uvLight?.Node.SelfAndDescendants().SelectMany(n => n.GetComponents<CollisionVolume>()).FirstOrDefault(v => v.IsTrigger && v.Node.Tag == Footprint.LitAreaTag);
        if (lit is null || game.minPosition is null || game.uvLight is null)
        {
            yield return $"the lamp needs a trigger tagged \"{Footprint.LitAreaTag}\" (its lit area) and the corridor its minPosition";
            yield break;
        }

        var (litMin, litMax) = Bounds(lit);
        var lamp = game.uvLight.Position;
        for (var i = 0; i < prints.Count; i++)
        {
            var low = game.minPosition.Position;
            var high = game.maxPositions[i].Position;
            if (low.X > high.X || low.Z > high.Z)
            {
                yield return $"corridor end {i + 1} lies below minPosition on x or z: the lamp would be held at a corner";
            }

            if (i + 1 < prints.Count && prints[i + 1].Node.GetComponents<CollisionVolume>().FirstOrDefault(v => v.IsTrigger) is { } next)
            {
                // Everywhere the lamp can go while footprint i is searched, swept by its lit area.
                var reachMin = new System.Numerics.Vector3(low.X + (litMin.X - lamp.X), 0f, low.Z + (litMin.Z - lamp.Z));
                var reachMax = new System.Numerics.Vector3(high.X + (litMax.X - lamp.X), 0f, high.Z + (litMax.Z - lamp.Z));
                var (nextMin, nextMax) = Bounds(next);
                if (nextMin.X < reachMax.X && nextMax.X > reachMin.X && nextMin.Z < reachMax.Z && nextMax.Z > reachMin.Z)
                {
                    yield return $"footprint {i + 2} is already under the lamp's reach while footprint {i + 1} is searched: it would never be entered";
                }
            }
        }
    }

    // The world box around a box collider (its corners through the node's transform).
    private static (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max) Bounds(CollisionVolume volume)
    {
        var (center, size) = volume is CollisionBox box ? (box.Center, box.Size) : (volume.Center, System.Numerics.Vector3.One);
        var min = new System.Numerics.Vector3(float.PositiveInfinity);
        var max = new System.Numerics.Vector3(float.NegativeInfinity);
        for (var k = 0; k < 8; k++)
        {
            var corner = center + (size * 0.5f * new System.Numerics.Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1));
            var world = volume.Transform.TransformPoint(corner);
            min = System.Numerics.Vector3.Min(min, world);
            max = System.Numerics.Vector3.Max(max, world);
        }

        return (min, max);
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
