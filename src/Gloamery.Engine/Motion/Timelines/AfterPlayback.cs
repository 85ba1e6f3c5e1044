namespace Gloamery.Engine.Motion.Timelines;

/// <summary>The state an activation track leaves its object in when the director stops.</summary>
public enum AfterPlayback
{
    LeaveAsIs = 0,
    Active,
    Inactive,

    /// <summary>Back to what it was when the director started playing.</summary>
    Revert,
}
