using Gloamery.Engine.Documents;
namespace Gloamery.Engine.Motion.Animation;

/// <summary>
/// The shape of an animator: parameters, named clip slots with default clips, and layers of states and
/// transitions. Content: <c>content/Animators/&lt;name&gt;.json</c> as a record
/// <c>{"type": "AnimatorGraph", "fields": {...}}</c>; can equally be built in code. Shared by every
/// animator using it; per-animator clip changes go into the animator's <see cref="ClipOverrideSet"/>.
/// </summary>
public sealed class AnimatorGraph : ContentRecord
{
    private string? _name;

    /// <summary>Shown in log lines: the asset name when loaded from a document, else what code set.</summary>
    public string Name
    {
        get => _name ?? (AssetName.Length > 0 ? AssetName : "Animator");
        set => _name = value;
    }

    public List<AnimatorParameter> Parameters { get; set; } = new();

    public List<ClipSlot> Slots { get; set; } = new();

    public List<AnimatorLayer> Layers { get; set; } = new();

    /// <summary>The default clip of a slot, or null.</summary>
    public AnimationClip? SlotClip(string slot)
    {
        foreach (var s in Slots)
        {
            if (s.Name == slot)
            {
                return s.Clip;
            }
        }

        return null;
    }

    public bool HasSlot(string slot) => Slots.Exists(s => s.Name == slot);

    /// <summary>Problems that keep the graph from running (empty when sound).</summary>
    public IReadOnlyList<string> Check()
    {
        var problems = new List<string>();
        var parameters = new Dictionary<string, ParameterKind>();
        foreach (var p in Parameters)
        {
            if (!parameters.TryAdd(p.Name, p.Kind))
            {
                problems.Add($"Parameter '{p.Name}' is declared twice.");
            }
        }

        foreach (var layer in Layers)
        {
            var states = new HashSet<string>();
            foreach (var s in layer.States)
            {
                if (!states.Add(s.Name))
                {
                    problems.Add($"Layer '{layer.Name}': state '{s.Name}' is declared twice.");
                }

                if (s.Slot is { Length: > 0 } slot && !HasSlot(slot))
                {
                    problems.Add($"Layer '{layer.Name}': state '{s.Name}' uses slot '{slot}', which the graph does not declare.");
                }

                if (s.SpeedParameter is { Length: > 0 } sp && (!parameters.TryGetValue(sp, out var k) || k != ParameterKind.Float))
                {
                    problems.Add($"Layer '{layer.Name}': state '{s.Name}' takes its speed from '{sp}', which is not a float parameter.");
                }
            }

            if (layer.States.Count == 0)
            {
                problems.Add($"Layer '{layer.Name}' has no states.");
            }
            else if (layer.DefaultState.Length > 0 && !states.Contains(layer.DefaultState))
            {
                problems.Add($"Layer '{layer.Name}': default state '{layer.DefaultState}' does not exist.");
            }

            foreach (var t in layer.Transitions)
            {
                if (t.From != AnimatorTransition.AnyState && !states.Contains(t.From))
                {
                    problems.Add($"Layer '{layer.Name}': a transition leaves unknown state '{t.From}'.");
                }

                if (!states.Contains(t.To))
                {
                    problems.Add($"Layer '{layer.Name}': a transition goes to unknown state '{t.To}'.");
                }

                foreach (var c in t.Conditions)
                {
                    if (!parameters.TryGetValue(c.Parameter, out var kind))
                    {
                        problems.Add($"Layer '{layer.Name}': transition {t.From} -> {t.To} tests unknown parameter '{c.Parameter}'.");
                    }
                    else if ((kind == ParameterKind.Float) != (c.Mode is ConditionMode.Greater or ConditionMode.Less))
                    {
                        problems.Add($"Layer '{layer.Name}': transition {t.From} -> {t.To} tests '{c.Parameter}' ({kind}) with {c.Mode}.");
                    }
                }

                if (t.Conditions.Count == 0 && t.ExitTime < 0f)
                {
                    problems.Add($"Layer '{layer.Name}': transition {t.From} -> {t.To} has neither conditions nor an exit time.");
                }
            }
        }

        return problems;
    }
}
