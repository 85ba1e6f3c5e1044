using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Physics;
using Gloamery.Tests.MiniGames;

namespace Gloamery.Tests.Content;

/// <summary>
/// The content rules of each mini-game component, by type. A rule answers the problems it finds (none
/// when the content is sound). Games of later families add their rows here; every level under
/// content/Levels is checked against them.
/// </summary>
internal static class MiniGameContentRules
{
    private static readonly Dictionary<Type, Func<Component, IEnumerable<string>>> Rules = new()
    {
        [typeof(FightGame)] = c => Fight((FightGame)c),
        [typeof(MakePotionGame)] = c => Potion((MakePotionGame)c),
        [typeof(TrajectoryCalculator)] = c => ThrowSetUp((TrajectoryCalculator)c),
        [typeof(ProjectileMovement)] = c => GroundUnderTheAim(((ProjectileMovement)c).DestinationTransform, ((ProjectileMovement)c).MovementData),
        [typeof(TrajectoryMovement)] = c => GroundUnderTheAim(((TrajectoryMovement)c).DestinationTransform, ((TrajectoryMovement)c).MovementData),
        [typeof(TorchMiniGame)] = c => Tagged(c, solid: true, "Carl"),
        [typeof(Basketball)] = c => Tagged(c, solid: false, "Basket", "SuccessArea", "FailArea"),
    };

    /// <summary>
    /// Components the games find with their picking ray, which passes through triggers: each must sit
    /// on a node with a solid collider, or the ray never finds it.
    /// </summary>
    private static readonly HashSet<Type> PickTargets = [typeof(PotionItem)];

    /// <summary>Every problem the rules find below <paramref name="root"/>, inactive nodes included.</summary>
    public static List<string> ProblemsBelow(SceneNode root) =>
        root.GetComponentsInChildren<Component>(includeInactive: true).SelectMany(c => For(c.GetType())?.Invoke(c) ?? []).ToList();

    /// <summary>The rules of a component type (its own and, for a pick target, the solid collider), or null when it has none.</summary>
    public static Func<Component, IEnumerable<string>>? For(Type type)
    {
        var rules = new List<Func<Component, IEnumerable<string>>>();
        if ((Rules.GetValueOrDefault(type) ?? TouchGameContentRules.Rules.GetValueOrDefault(type) ?? AimAndScanContentRules.For(type)) is { } own)
        {
            rules.Add(own);
        }

        if (typeof(MiniGameBase).IsAssignableFrom(type))
        {
            rules.Add(InstructionMarked);
        }

        if (PickTargets.Concat(TouchGameContentRules.PickTargets).Any(t => t.IsAssignableFrom(type)))
        {
            rules.Add(SolidPickTarget);
        }

        return rules.Count switch
        {
            0 => null,
            1 => rules[0],
            _ => c => rules.SelectMany(rule => rule(c)),
        };
    }

    /// <summary>A game's banner and hint hands are marked as its instruction, so they leave when the game is over.</summary>
    private static IEnumerable<string> InstructionMarked(Component game) =>
        InstructionReader.Of((MiniGameBase)game).Where(n => n.GetComponent<MiniGameInstruction>() is null)
            .Select(n => $"'{n.Name}' tells the player what to do but is not marked {nameof(MiniGameInstruction)}: it would stay on screen after the game");

    // Health above 100 would be stored as 0 by the fight's clamp and decide the fight at once; at or
    // below 1 the fighter is out before the first blow.
    private static IEnumerable<string> Fight(FightGame fight)
    {
        foreach (var (name, fighter) in new[] { ("Amber", fight.Amber), ("Lana", fight.Lana) })
        {
            if (fighter.currentHealth is > FightGame.Fighter.FullHealth or <= FightGame.KnockedOut)
            {
                yield return $"{name}'s health {fighter.currentHealth} must be above {FightGame.KnockedOut} and at most {FightGame.Fighter.FullHealth}";
            }

            if (fighter.character is null)
            {
                yield return $"{name} has no character";
            }
        }

        if (fight.successTexts.Count == 0)
        {
            yield return "successTexts is empty: every good tap shows one";
        }

        if (fight.fightAnimationPairs.Count == 0 || fight.idleAnimationClip.Count == 0 || fight.deathAnimationClip.Count == 0)
        {
            yield return "the fight needs attack sets, idle clips and death clips to draw from";
        }
    }

    private static IEnumerable<string> Potion(MakePotionGame potion)
    {
        if (potion.fillPosition?.Node.GetComponent<CollisionVolume>() is not { Enabled: true })
        {
            yield return "fillPosition needs a collider: a drop counts only where it touches one of the fill point's";
        }

        if (potion.camera is null || potion.waterRenderer is null || potion.boilingGradientParticle is null || potion.targetPosition is null || potion.centerPosition is null)
        {
            yield return "the pour needs the camera, the water, the steam and both way points";
        }

        if (potion.potionItems.Count == 0 || potion.potionItems.Any(i => i is null))
        {
            yield return "potionItems lists every ingredient on the shelf, none missing";
        }

        if (!potion.potionItems.Any(i => i is { isCorrect: true }))
        {
            yield return "no ingredient is correct: the potion could never be completed";
        }
    }

    // A throw with gravity at or above 0, or an apex not above the target, has no launch (the
    // calculator would work out a velocity that is not a number).
    private static IEnumerable<string> ThrowSetUp(TrajectoryCalculator calculator)
    {
        if (calculator.ThrowPoint is null || calculator.target is null)
        {
            yield return "the throw needs its ThrowPoint and its target";
            yield break;
        }

        if (!(calculator.gravity < 0f))
        {
            yield return $"gravity {calculator.gravity} must be below 0";
        }

        var rise = calculator.target.Position.Y - calculator.ThrowPoint.Position.Y;
        if (!(calculator.h > rise))
        {
            yield return $"the apex height h {calculator.h} must be above the target's height over the throw point ({rise})";
        }

        if (calculator.TrajDotTemplate is null || calculator.TrajLineAmount <= 0)
        {
            yield return "the arc needs its dot template and a number of dots";
        }
    }

    // Every throw comes down somewhere inside the drag's bounds: ground must be under all of them, or
    // a throw there would only end by the time limit.
    private static IEnumerable<string> GroundUnderTheAim(NodeTransform? aim, MovementDataStruct bounds)
    {
        if (aim is null)
        {
            yield return "the drag has no aim point (DestinationTransform)";
            yield break;
        }

        var y = aim.Position.Y + 0.5f;
        for (var i = 0; i <= 4; i++)
        {
            for (var k = 0; k <= 4; k++)
            {
                var x = bounds.XMinClampValue + ((bounds.XMaxClampValue - bounds.XMinClampValue) * i / 4f);
                var z = bounds.ZMinClampValue + ((bounds.ZMaxClampValue - bounds.ZMinClampValue) * k / 4f);
                if (!PhysicsWorld.Current.Raycast(new Vector3(x, y, z), -Vector3.UnitY, out _, 100f, PhysicsWorld.DefaultRaycastLayers, TriggerHits.Ignore))
                {
                    yield return $"no ground under the aim at ({x}, {z}): a solid collider must lie under every reachable aim";
                    yield break;
                }
            }
        }
    }

    private static IEnumerable<string> Tagged(Component game, bool solid, params string[] tags)
    {
        var colliders = game.Node.Root.GetComponentsInChildren<CollisionVolume>(includeInactive: true);
        foreach (var tag in tags)
        {
            if (!colliders.Any(c => c.Node.Tag == tag && (!solid || !c.IsTrigger)))
            {
                yield return $"nothing {(solid ? "solid " : string.Empty)}is tagged \"{tag}\"";
            }
        }
    }

    private static IEnumerable<string> SolidPickTarget(Component c)
    {
        if (!c.Node.GetComponents<CollisionVolume>().Any(v => !v.IsTrigger && v.Enabled))
        {
            yield return "a pick target needs a solid (not trigger) collider on its own node: the picking ray passes through triggers";
        }
    }
}
