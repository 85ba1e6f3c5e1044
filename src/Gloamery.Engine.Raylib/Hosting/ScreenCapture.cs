using Gloamery.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Writes what has been drawn so far this frame to a PNG. Call between BeginDrawing and EndDrawing;
/// the backend's own screenshot call drops the directory part of the path, so this reads the screen
/// back, has the backend encode it and writes the file itself.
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
        byte[]? png;
        try
        {
            png = EncodePng(image);
        }
        finally
        {
            UnloadImage(image);
        }

        if (png is null)
        {
            EngineLog.Error($"Screenshot could not be written to {full}: the frame could not be encoded.");
            return false;
        }

        // Written here rather than by the backend, whose file call reports a file cut short (a full
        // disk, the limit on a file's size) as written; whole or not at all, the old one kept.
        try
        {
            AtomicFile.Write(full, png);
        }
        catch (Exception e) when (FileErrorCodes.IsWriteFailure(e))
        {
            EngineLog.Error($"Screenshot could not be written to {full}: {e.Message}.");
            return false;
        }

        EngineLog.Info($"Screenshot written to {full}.");
        return true;
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        var size = 0;
        var kind = ".png"u8;
        byte* data;
        fixed (byte* extension = kind)
        {
            // The backend compares the extension as a C string: the literal's hidden terminator ends it.
            data = ExportImageToMemory(image, (sbyte*)extension, &size);
        }

        if (data is null)
        {
            return null;
        }

        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            MemFree(data);
        }
    }
}
