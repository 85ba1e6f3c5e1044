/// <summary>A corner of the screen in the tester overlay's unlock sequence.</summary>
public enum ScreenCorner
{
    TopLeft = 0,
    BottomLeft = 1,
    TopRight = 2,
    BottomRight = 3,
    None = 4,
}
