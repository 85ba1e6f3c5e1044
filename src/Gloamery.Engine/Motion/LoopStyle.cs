namespace Gloamery.Engine.Motion;

/// <summary>How a looping tween starts its next pass.</summary>
public enum LoopStyle
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart = 0,

    /// <summary>Play backwards to the start, then forwards again.</summary>
    Yoyo,

    /// <summary>Each pass continues from where the last ended, adding the same change again.</summary>
    Incremental,
}
