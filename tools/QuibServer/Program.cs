/*
 * Runs the Quib server as a console process: reads the arguments into a port and a QuibScenario,
 * starts QuibServerHost with them, prints its address and waits for a signal. Bad arguments end
 * the process with code 2 before anything listens. After the signal, returning 0 leaves the scope
 * of the server, which disposes it.
 */
using System.Globalization;
using Gloamery.Tools.QuibServer;

// A local Quib server for playing and testing house ads:
//   dotnet run --project tools/QuibServer -- --port 5075 [--scenario "queue=503,200&body=normal"] [--store-host HOST]
var port = 5075;
var scenario = new QuibScenario();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A missing, non-numeric or out-of-range value fails this guard and falls to the default
        // case, so "--port 70000" is reported as an unknown argument. Port 0 passes and lets the
        // system pick one.
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535:
            port = p;
            i++;
            break;
        case "--scenario" when i + 1 < args.Length:
            foreach (var unknown in scenario.Apply(args[++i]))
            {
                Console.Error.WriteLine($"quib-server: unknown scenario setting '{unknown}'");
                return 2;
            }

            break;
        case "--store-host" when i + 1 < args.Length:
            scenario.StoreWebHost = args[++i];
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: QuibServer [--port N] [--scenario SETTINGS] [--store-host HOST]");
            return 0;
        default:
            Console.Error.WriteLine($"quib-server: unknown argument '{args[i]}' (try --help)");
            return 2;
    }
}

await using var server = await QuibServerHost.StartAsync(port, scenario, quiet: false);
Console.WriteLine($"Quib server listening on {server.BaseUrl} (creatives from {server.CreativesRoot}). Ctrl+C stops it.");
Console.WriteLine($"  \"CrossPromo.Quib\": serviceUrl \"{server.BaseUrl}/\", bannerHtmlContainer \"{server.BaseUrl}/cdn/host/banner.html\"");
// Ctrl+C and a plain kill (SIGTERM) both stop it cleanly.
var stop = new TaskCompletionSource();
using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
await stop.Task;
return 0;

void Stop(System.Runtime.InteropServices.PosixSignalContext context)
{
    // Cancelling the default handling keeps the process alive long enough for the awaiting code to
    // resume and dispose the server. TrySetResult tolerates a second signal.
    context.Cancel = true;
    stop.TrySetResult();
}
