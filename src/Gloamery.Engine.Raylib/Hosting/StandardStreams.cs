namespace Gloamery.Engine.Raylib;

/// <summary>The program's standard output and error, made safe to write from the game's threads.</summary>
public static class StandardStreams
{
    /// <summary>
    /// Puts a <see cref="ConsoleLineWriter"/> behind <see cref="Console.Out"/> and
    /// <see cref="Console.Error"/>, for the program's whole life: the runtime's own writers wait for
    /// as long as a full pipe or a held terminal makes them (the game's frame with them) and throw on
    /// a descriptor the program was started without. Linux only; elsewhere nothing changes. Call it
    /// first thing in the process, before anything is written.
    /// </summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Console.SetOut(ConsoleLineWriter.OnCopyOf(1));
        Console.SetError(ConsoleLineWriter.OnCopyOf(2));
    }
}
