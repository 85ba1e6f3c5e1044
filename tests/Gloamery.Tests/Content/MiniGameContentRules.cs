using Gloamery.Engine;
using Gloamery.Engine.Physics;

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
    };

    /// <summary>
    /// Components the games find with their picking ray, which passes through triggers: each must sit
    /// on a node with a solid collider, or the ray never finds it.
    /// </summary>
    private static readonly HashSet<Type> PickTargets = [];

    public static Func<Component, IEnumerable<string>>? For(Type type)
    {
        if (Rules.TryGetValue(type, out var rule))
        {
            return rule;
        }

        foreach (var target in PickTargets)
        {
            if (target.IsAssignableFrom(type))
            {
                return SolidPickTarget;
            }
        }

        return null;
    }

    private static IEnumerable<string> SolidPickTarget(Component c)
    {
        if (!c.Node.GetComponents<CollisionVolume>().Any(v => !v.IsTrigger && v.Enabled))
        {
            yield return "a pick target needs a solid (not trigger) collider on its own node: the picking ray passes through triggers";
        }
    }
}
