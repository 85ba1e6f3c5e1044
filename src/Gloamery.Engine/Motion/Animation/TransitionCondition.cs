namespace Gloamery.Engine.Motion.Animation;

/// <summary>One test of a parameter; a transition goes when all of its conditions hold.</summary>
public sealed class TransitionCondition
{
    public TransitionCondition()
    {
    }

    public TransitionCondition(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; set; } = string.Empty;

    public ConditionMode Mode { get; set; }

    public float Threshold { get; set; }
}
