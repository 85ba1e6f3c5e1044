namespace Gloamery.Engine.Motion.Animation;

/// <summary>A named input of an animator graph with its starting value.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter()
    {
    }

    public AnimatorParameter(string name, ParameterKind kind, float defaultValue = 0f)
    {
        Name = name;
        Kind = kind;
        Default = defaultValue;
    }

    public string Name { get; set; } = string.Empty;

    public ParameterKind Kind { get; set; }

    /// <summary>Starting value (bools and triggers: 0 false, 1 true).</summary>
    public float Default { get; set; }
}
