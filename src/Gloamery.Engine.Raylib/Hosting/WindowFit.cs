namespace Gloamery.Engine.Raylib;

/// <summary>
/// The size a window opens at on its monitor: the size asked for when it fits, else the largest
/// size of the same shape that does, so a portrait window on a small or landscape screen keeps its
/// bottom (where the buttons are) on the screen instead of running off it.
/// </summary>
internal static class WindowFit
{
    /// <summary>
    /// The window's size on a monitor of <paramref name="monitorWidth"/> by
    /// <paramref name="monitorHeight"/>; a monitor the backend cannot measure (0 or less) keeps the size asked for.
    /// </summary>
    public static (int Width, int Height) Within(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (width <= 0 || height <= 0 || monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight))
        {
            return (width, height);
        }

        var scale = Math.Min((double)monitorWidth / width, (double)monitorHeight / height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
    }
}
