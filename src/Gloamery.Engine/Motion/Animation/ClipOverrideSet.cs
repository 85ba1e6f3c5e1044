namespace Gloamery.Engine.Motion.Animation;

/// <summary>
/// Per-animator replacements for the clips of a graph's named slots. A state showing a slot picks up
/// a new clip on the next frame, at the same point of its pass.
/// </summary>
public sealed class ClipOverrideSet
{
    private readonly Dictionary<string, AnimationClip?> _clips = new();

    public ClipOverrideSet(AnimatorGraph graph) => Graph = graph ?? throw new ArgumentNullException(nameof(graph));

    public AnimatorGraph Graph { get; }

    /// <summary>The clip a slot plays: the override when one is set, else the graph's default.</summary>
    /// <exception cref="KeyNotFoundException">The graph has no such slot.</exception>
    public AnimationClip? this[string slot]
    {
        get => _clips.TryGetValue(slot, out var c) ? c : Graph.SlotClip(slot);
        set
        {
            if (!Graph.HasSlot(slot))
            {
                throw new KeyNotFoundException($"Animator graph '{Graph.Name}' has no clip slot '{slot}'; its slots are: {string.Join(", ", Graph.Slots.Select(s => s.Name))}.");
            }

            _clips[slot] = value;
        }
    }

    /// <summary>Drops every override, back to the graph's clips.</summary>
    public void Clear() => _clips.Clear();
}
