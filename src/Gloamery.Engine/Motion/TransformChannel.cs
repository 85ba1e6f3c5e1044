namespace Gloamery.Engine.Motion;

/// <summary>Which property of a transform a transform tween writes.</summary>
internal enum TransformChannel
{
    Position,
    LocalPosition,
    Scale,
    EulerAngles,
    LocalEulerAngles,
}
