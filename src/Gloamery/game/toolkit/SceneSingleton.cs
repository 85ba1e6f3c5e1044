using Gloamery.Engine;

/// <summary>What a singleton's second instance removes when it loses the claim.</summary>
internal enum SingletonLoser
{
    /// <summary>The loser's whole scene object goes.</summary>
    Node,

    /// <summary>Only the loser's own component goes; the rest of its object stays.</summary>
    Component,
}

/// <summary>
/// The singleton rule of the game's managers, in one place. An instance counts only while its
/// component is alive and belongs to the same world as the newcomer: a manager left over from the
/// previous load of a scene, or from an earlier runtime (a finished test, an earlier start), never
/// blocks the new one.
/// </summary>
internal static class SceneSingleton
{
    /// <summary>
    /// Makes <paramref name="candidate"/> the instance unless another live one of its world holds the
    /// place; then the candidate removes its <paramref name="loser"/> part and the answer is false.
    /// Call from the candidate's wake.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T candidate, SingletonLoser loser)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (Holds(instance, candidate))
        {
            if (loser == SingletonLoser.Node)
            {
                SceneNode.Destroy(candidate.Node);
            }
            else
            {
                SceneNode.Destroy(candidate);
            }

            return false;
        }

        instance = candidate;
        return true;
    }

    /// <summary>Whether <paramref name="instance"/> already holds the place that <paramref name="candidate"/> asks for.</summary>
    public static bool Holds(Component? instance, Component candidate) =>
        instance is not null && !ReferenceEquals(instance, candidate) && !instance.IsDestroyed
        && ReferenceEquals(instance.Node.Runtime, candidate.Node.Runtime);
}
