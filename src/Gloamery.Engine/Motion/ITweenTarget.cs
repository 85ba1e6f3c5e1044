namespace Gloamery.Engine.Motion;

/// <summary>
/// A tween target that is not a node, transform or component but can still go away (an audio voice,
/// a pooled effect): tweens on it die silently once <see cref="IsTweenTargetAlive"/> turns false.
/// </summary>
public interface ITweenTarget
{
    bool IsTweenTargetAlive { get; }
}
