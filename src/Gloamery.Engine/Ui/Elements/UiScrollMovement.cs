namespace Gloamery.Engine.Ui;

/// <summary>How far a scroll view's content may move.</summary>
public enum UiScrollMovement
{
    /// <summary>Anywhere (pagers that place the content themselves).</summary>
    Unrestricted = 0,

    /// <summary>Kept so that the content covers the viewport (or stays at its edge when smaller).</summary>
    Clamped = 1,
}
