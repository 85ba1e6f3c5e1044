namespace Gloamery.Engine.Physics;

internal enum ShapeKind
{
    Box,

    /// <summary>A sphere or capsule: the points within a radius of a segment.</summary>
    Round,
}
