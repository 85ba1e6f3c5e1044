using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Writes what has been drawn so far this frame to a PNG. Call between BeginDrawing and EndDrawing;
/// the backend's own screenshot call drops the directory part of the path, so this reads the screen
/// back and exports the image itself.
/// </summary>
internal static class ScreenCapture
{
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Screenshot folder for {full} could not be created: {e.Message}");
            return false;
        }

        // Shapes and text wait in the draw batch until EndDrawing; render them before reading back.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (!ExportImage(image, full))
            {
                EngineLog.Error($"Screenshot could not be written to {full}.");
                return false;
            }
        }
        finally
        {
            UnloadImage(image);
        }

        EngineLog.Info($"Screenshot written to {full}.");
        return true;
    }
}
