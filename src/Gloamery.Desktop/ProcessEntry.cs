using Gloamery.Engine.Raylib;

namespace Gloamery.Desktop;

/// <summary>
/// Where the process starts: its standard output and error are made safe to write first (a pipe
/// nobody reads, a descriptor it was started without), then <see cref="Program.Main"/> runs. Tests
/// call <see cref="Program.Main"/> itself, with the console writers they set.
/// </summary>
public static class ProcessEntry
{
    public static int Main(string[] args)
    {
        StandardStreams.Install();
        return Program.Main(args);
    }
}
