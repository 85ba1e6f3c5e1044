using System.ComponentModel;
using System.Diagnostics;

namespace Gloamery.Engine;

/// <summary>
/// Opens addresses with the desktop's <c>xdg-open</c>, the address passed as one argument and no
/// shell in between, so nothing in it is ever interpreted as a command.
/// </summary>
public sealed class XdgOpenLauncher : IUrlLauncher
{
    /// <summary>The program started for each address.</summary>
    public string Program { get; init; } = "xdg-open";

    /// <inheritdoc />
    public bool Launch(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            EngineLog.Error($"Could not open {address.AbsoluteUri}: {Program} could not be started ({e.Message}).");
            return false;
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Error($"Could not open {address.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
