namespace Gloamery.Engine.Motion.Animation;

public enum ConditionMode
{
    /// <summary>A bool parameter is true, or a trigger is set.</summary>
    IsTrue = 0,
    IsFalse,

    /// <summary>A float parameter is above the threshold.</summary>
    Greater,

    /// <summary>A float parameter is below the threshold.</summary>
    Less,
}
