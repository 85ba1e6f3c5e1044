namespace Gloamery.Engine.Motion.Animation;

/// <summary>
/// A move from state <see cref="From"/> ("*": from any other state) to <see cref="To"/> when every
/// condition holds (and, with an <see cref="ExitTime"/>, once the state has played that many passes),
/// blending the two over <see cref="BlendSeconds"/>.
/// </summary>
public sealed class AnimatorTransition
{
    public const string AnyState = "*";

    public string From { get; set; } = AnyState;

    public string To { get; set; } = string.Empty;

    public List<TransitionCondition> Conditions { get; set; } = new();

    /// <summary>Seconds of the cross-fade; 0 switches at once.</summary>
    public float BlendSeconds { get; set; } = 0.25f;

    /// <summary>Passes of the source state to play before leaving (1 = one full pass); negative: no wait.</summary>
    public float ExitTime { get; set; } = -1f;
}
