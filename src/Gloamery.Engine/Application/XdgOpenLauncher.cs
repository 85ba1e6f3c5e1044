using System.ComponentModel;
using System.Diagnostics;
using Gloamery.Engine.Net;

namespace Gloamery.Engine;

/// <summary>
/// Opens addresses with the desktop's <c>xdg-open</c>, the address passed as one argument and no
/// shell in between, so nothing in it is ever interpreted as a command. The opener answers only
/// once it has tried (it exits non-zero when no program on the desktop takes web addresses, or the
/// one it chose failed), usually after <see cref="Launch"/> has returned, and it may stay until the
/// browser it started closes: so its answer is awaited in the background and a failure is logged.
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
            var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }

            ReportFailureWhenEnded(process, address);
            return true;
        }
        catch (Win32Exception e)
        {
            EngineLog.Error($"Could not open {Shown(address)}: {Program} could not be started ({e.Message}).");
            return false;
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Error($"Could not open {Shown(address)}: {e.Message}");
            return false;
        }
    }

    private void ReportFailureWhenEnded(Process process, Uri address)
    {
        process.Exited += (_, _) =>
        {
            using (process)
            {
                if (process.ExitCode != 0)
                {
                    EngineLog.Error($"Could not open {Shown(address)}: {Program} ended with exit code {process.ExitCode}{Meaning(process.ExitCode)}.");
                }
            }
        };

        // Raised at once when the opener has already ended.
        process.EnableRaisingEvents = true;
    }

    // The address as the log shows it: without its query, which may carry a click's token.
    private static string Shown(Uri address) => WebAddress.ForLog(address.AbsoluteUri);

    // The exit codes xdg-open documents.
    private static string Meaning(int exitCode) => exitCode switch
    {
        1 => " (it was given a wrong argument)",
        2 => " (a file it needed is missing)",
        3 => " (no program on this desktop opens such addresses)",
        4 => " (the program it chose failed)",
        _ => string.Empty,
    };
}
