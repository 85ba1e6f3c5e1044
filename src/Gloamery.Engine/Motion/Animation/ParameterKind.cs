namespace Gloamery.Engine.Motion.Animation;

public enum ParameterKind
{
    Bool = 0,
    Float,

    /// <summary>A bool that a transition using it clears again.</summary>
    Trigger,
}
