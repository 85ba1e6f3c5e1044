using System.ComponentModel;
using System.Diagnostics;

namespace Gloamery.Desktop.Tests;

/// <summary>An Xvfb of the test's own, on the display number it picks itself; null where none can be started.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public string Name { get; }

    public static VirtualDisplay? TryStart(string screen = "64x64x24")
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var start = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (Win32Exception)
        {
            return null;
        }

        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();

        // The server writes its display number once it listens (a guard against a hang, not a measure).
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromMinutes(1)) || string.IsNullOrWhiteSpace(number.Result))
        {
            server.Kill();
            server.Dispose();
            return null;
        }

        return new VirtualDisplay(server, ":" + number.Result.Trim());
    }

    public void Dispose()
    {
        _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
