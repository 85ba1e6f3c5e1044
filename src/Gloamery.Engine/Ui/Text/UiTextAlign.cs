namespace Gloamery.Engine.Ui;

/// <summary>Where a text's block sits in its rectangle (vertically), and each line (horizontally).</summary>
public enum UiTextAlign
{
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}
