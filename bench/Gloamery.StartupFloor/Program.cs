using Raylib_cs;

namespace Gloamery.StartupFloor;

/// <summary>
/// The floor of the start-up benchmark: a bare window opened the way the game's window host opens one
/// (same log level, flags, size, sound device and frame cap), one frame drawn, then closed. It prints
/// the same marker line the game prints after its first frame, so bench/startup.py can time both.
/// </summary>
public static class Program
{
    public const string Marker = "First frame on screen";

    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Gloamery");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("StartupFloor: the window could not be opened.");
            return 2;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.InitAudioDevice();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.Out.WriteLine(Marker + ".");
        Console.Out.Flush();

        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
