using Gloamery.Engine;
using Maltrove.Assets;

namespace Maltrove.DownloadProbe;

/// <summary>
/// Usage: Maltrove.DownloadProbe CONTENT_DIR DATA_DIR URL. Starts the framework from CONTENT_DIR's
/// "Core/config.json", asks the assets service for URL as a temporary resource and prints one line per
/// event ("started", "progress F", "succeeded PATH", "failed CODE"). It steps frames until the download
/// ends, then exits 0 (1 on failure); after ten minutes without an end it gives up with exit 3.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: Maltrove.DownloadProbe CONTENT_DIR DATA_DIR URL");
            return 2;
        }

        using var host = new HeadlessHost(new EngineOptions { ContentRoot = args[0], DataDirectory = args[1] });
        using var device = Gloamery.Platform.Desktop.DesktopJavaLibraries.Install(host.Runtime, Gloamery.Platform.Desktop.StandInSettings.FromValues());
        global::Core.OnEngineLoaded([typeof(global::Core).Assembly]);
        var assets = global::Core.GetService<IAssetsService>();
        if (assets is null || !global::Core.IsInitialized)
        {
            Console.Error.WriteLine("the framework did not start");
            return 2;
        }

        int? result = null;
        assets.DownloadTemporaryResource(
            args[2],
            1,
            progress => Console.WriteLine(FormattableString.Invariant($"progress {progress}")),
            done =>
            {
                Console.WriteLine("succeeded " + done.DestinationPath);
                result = 0;
            },
            failed =>
            {
                Console.WriteLine("failed " + failed?.StatusCode);
                result = 1;
            });
        Console.WriteLine("started");

        // A bound for a download nobody ends: the test that starts the probe kills it long before.
        var deadline = DateTime.UtcNow.AddMinutes(10);
        while (result is null && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(5);
        }

        return result ?? 3;
    }
}
