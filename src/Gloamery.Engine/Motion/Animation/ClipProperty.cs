namespace Gloamery.Engine.Motion.Animation;

/// <summary>What an animation curve drives on its object: local position, rotation (Euler degrees), scale, or the active flag.</summary>
public enum ClipProperty
{
    Position = 0,
    Rotation,
    Scale,
    Active,
}
