/// <summary>The screen a level preview holds the game still at.</summary>
public enum PreviewHold
{
    None = 0,

    /// <summary>The first line in the speech bubble.</summary>
    Speech = 1,

    /// <summary>The first choice.</summary>
    Choice = 2,
}
