namespace Gloamery.Engine.Motion.Keys;

/// <summary>How a keyed value travels from one key to the next.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight blend (rotations: the shortest turn).</summary>
    Linear = 0,

    /// <summary>Holds this key's value until the next key.</summary>
    Constant,

    /// <summary>Eases out of this key and into the next (smooth step).</summary>
    Smooth,
}
