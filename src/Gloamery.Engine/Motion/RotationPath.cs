namespace Gloamery.Engine.Motion;

/// <summary>How a rotation tween gets from its start to its end angles.</summary>
public enum RotationPath
{
    /// <summary>The shortest turn between the two orientations (never more than 180 degrees).</summary>
    Shortest = 0,

    /// <summary>Blends the Euler angles themselves, so 0 to 720 about y turns twice.</summary>
    BeyondFullTurn,
}
