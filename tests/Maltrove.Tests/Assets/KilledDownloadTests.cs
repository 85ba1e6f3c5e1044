/*
 * Kills a separate process in the middle of a download and checks that the next start clears what
 * it left and can fetch the file afresh. The child and the fixture share one data folder, but the
 * fixture starts after the child is dead. The server holds back the second half of the body until
 * the test clears a flag, which makes the moment of the kill predictable.
 */
using System.Diagnostics;
using Gloamery.EngineKit;
using Gloamery.EngineKit.Net;
using Maltrove.Assets;
using Xunit;

namespace Maltrove.Tests.RemoteAssets;

public sealed class KilledDownloadTests
{
    // Large enough that the first half outgrows the downloader's write buffer and reaches the disk.
    private static readonly byte[] Payload = Enumerable.Range(0, 400_000).Select(i => (byte)(i * 13)).ToArray();

    [Fact]
    public void A_process_killed_mid_download_leaves_nothing_the_next_start_would_serve()
    {
        using var scratch = new ScratchFolder("assets-kill");
        var content = scratch.Folder("content");
        // The long timeout keeps the child from giving up on the stalled server before it is
        // killed.
        scratch.Write("content/Core/config.json", """{"CoreAssets": {"timeout": 600000}}""");
        var stall = true;

        // While stalled, the first half goes at once and the second waits until the server stops.
        using var firstHalfOnly = new SemaphoreSlim(1);
        using var f = new AssetsFixture();
        // The lambda runs for each request and reads the flag then, so clearing it later changes
        // the reply to the second download.
        using var server = new LoopbackHttpServer(_ => new Reply(200, Headers: new() { ["Content-Type"] = "video/mp4" })
        {
            RawBody = Payload,
            Pieces = stall ? 2 : 1,
            PieceGate = stall ? firstHalfOnly : null,
        });
        var url = server.Url("/creatives/clip.mp4");

        using (var child = StartProbe(content, f.Data, url))
        {
            try
            {
                // The wait also ends if the child exits, and the assertion below turns that into a
                // clear failure.
                WaitFor(() => PartialFiles(f).Any(p => new FileInfo(p).Length > 0), child);
                Assert.False(child.HasExited, $"the download probe ended early with {(child.HasExited ? child.ExitCode : 0)}");
            }
            finally
            {
                // Killing in the finally block keeps a failed wait from leaving the child running.
                // Waiting for the exit ensures that it no longer touches the files examined next.
                child.Kill();
                child.WaitForExit();
            }
        }

        // Without a partial file here, the empty folder after the start would prove nothing.
        Assert.NotEmpty(PartialFiles(f));
        var name = "Temp/clip_" + UrlHash.AbsoluteText(UrlHash.Compute(url));
        Assert.False(File.Exists(Path.Combine(f.Data, name)), "only the downloader's temporary file may exist");

        f.Start();

        Assert.Empty(f.FilesUnder("Temp"));
        Assert.Null(f.Assets.GetCachedTemporaryResourcePath(url));
        Assert.False(f.Assets.IsTemporaryResourceUpToDate(url, 1));

        stall = false;
        IAssetFileDownloadRequest? done = null;
        f.Assets.DownloadTemporaryResource(url, 1, null, r => done = r, r => done = r);
        f.StepUntil(() => done is not null);
        Assert.True(done!.IsSuccessful);
        // The halves differ, because the byte pattern repeats after 256 and 200000 is no multiple
        // of that. A repeated or missing half would therefore be noticed.
        Assert.Equal(Payload, File.ReadAllBytes(done.DestinationPath));
        Assert.Equal(2, server.CountRequests("/creatives/clip.mp4"));
    }

    /// <summary>
    /// The folder is polled before the child has created it, and listing a missing directory would
    /// throw.
    /// </summary>
    private static IEnumerable<string> PartialFiles(AssetsFixture f)
    {
        var temp = Path.Combine(f.Data, "Temp");
        return Directory.Exists(temp) ? Directory.GetFiles(temp, "*.part") : [];
    }

    private static Process StartProbe(string content, string data, string url)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Maltrove.DownloadProbe.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[] { probe, content, data, url })
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        // Both outputs are read continuously, since a full pipe would block the child.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void WaitFor(Func<bool> condition, Process child) =>
        HostWaits.Until(() => condition() || child.HasExited, "the download probe wrote something");
}
