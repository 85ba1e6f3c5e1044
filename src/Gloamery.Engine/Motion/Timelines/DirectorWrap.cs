namespace Gloamery.Engine.Motion.Timelines;

/// <summary>What a director does when its playhead reaches the end.</summary>
public enum DirectorWrap
{
    /// <summary>Holds the end state and stays playing until stopped.</summary>
    Hold = 0,

    /// <summary>Starts again from 0.</summary>
    Loop,

    /// <summary>Shows the end state and stops.</summary>
    None,
}
