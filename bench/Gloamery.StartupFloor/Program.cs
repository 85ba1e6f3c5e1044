using Raylib_cs;

namespace Gloamery.StartupFloor;

/// <summary>
/// The floor of the start-up benchmark: a bare window opened the way the game's window host opens one
/// (same log level, flags, size, sound device and frame cap), one frame drawn, then closed. It prints
/// the same marker line the game prints after its first frame, so bench/startup.py can time both.
/// Given WIDTH HEIGHT it opens a window of that size instead of the game's 540 x 960 (the floor of
/// a figure taken in a larger window).
/// </summary>
public static class Program
{
    public const string Marker = "First frame on screen";

    public static int Main(string[] args)
    {
        int width = args.Length == 2 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 540;
        int height = args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 960;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Gloamery");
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
