namespace BraskTools;

/// <summary>A touch callback; it gets a copy of the manager's record.</summary>
public delegate void TouchEvent(TouchInput touch);
