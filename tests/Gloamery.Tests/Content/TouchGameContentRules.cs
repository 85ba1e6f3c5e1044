using Gloamery.Engine;
using Gloamery.Engine.Physics;

namespace Gloamery.Tests.Content;

/// <summary>
/// Content rules of the drag, hold, gesture and choice games and of their pick targets (components
/// the games find with the picking ray, which passes through triggers: each needs a solid collider
/// on its own node). <see cref="MiniGameContentRules"/> reads both tables with its own.
/// </summary>
internal static class TouchGameContentRules
{
    public static readonly IReadOnlyDictionary<Type, Func<Component, IEnumerable<string>>> Rules = new Dictionary<Type, Func<Component, IEnumerable<string>>>
    {
        [typeof(FindObjectGame)] = c => FindObjects((FindObjectGame)c),
        [typeof(SetTripodGame)] = c => Tripod((SetTripodGame)c),
    };

    public static readonly IReadOnlySet<Type> PickTargets = new HashSet<Type> { typeof(FindObjectGameTarget) };

    private static bool HasSolidCollider(SceneNode? node) =>
        node is not null && node.GetComponents<CollisionVolume>().Any(v => !v.IsTrigger && v.Enabled);

    private static IEnumerable<string> FindObjects(FindObjectGame game)
    {
        var targets = game.Node.GetComponentsInChildren<FindObjectGameTarget>(includeInactive: true);
        if (targets.Count == 0)
        {
            yield return "no FindObjectGameTarget below the game: it collects its objects from its own children";
        }

        foreach (var target in targets.Where(t => t.GetComponent<PhysicsBody>() is null))
        {
            yield return $"'{target.Node.Name}' has no PhysicsBody: a dropped object falls by physics";
        }

        if (game.box is null || game.dragPosition is null || game.hint is null)
        {
            yield return "the game needs its box, its drag height (dragPosition) and its hint hand";
        }

        var zones = game.Node.Root.GetComponentsInChildren<CollisionVolume>(includeInactive: true);
        if (!zones.Any(z => z.IsTrigger && z.Node.Tag == FindObjectGameTarget.CorrectAreaTag))
        {
            yield return "no trigger tagged \"CorrectArea\": nothing could ever be packed";
        }
    }

    private static IEnumerable<string> Tripod(SetTripodGame game)
    {
        if (game.TripodObjects.Length == 0)
        {
            yield return "no tripod parts: the drag plane passes through the first part";
        }

        if (game.camera is null)
        {
            yield return "the tripod game needs its own camera";
        }

        for (var i = 0; i < game.TripodObjects.Length; i++)
        {
            var part = game.TripodObjects[i];
            if (part.dragObject is null || part.Collider is null || !ReferenceEquals(part.Collider.Node, part.dragObject) || part.Collider.IsTrigger)
            {
                yield return $"part {i + 1}: its Collider must be a solid collider on its drag object, which the finger picks";
            }

            if (!HasSolidCollider(part.targetObject))
            {
                yield return $"part {i + 1}: its marker needs a solid collider: the part snaps when the finger's ray meets it";
            }

            if (part.targetPosition is null)
            {
                yield return $"part {i + 1}: no targetPosition, the pose it takes when placed";
            }
        }
    }
}
