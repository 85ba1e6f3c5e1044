/*
 * Checks that a download which grows too large, takes too long or would be written outside the
 * data folder ends in one failure and leaves no stray files. Limits are passed to the fixture as
 * extra configuration for the assets node. Folder tests replace a cache folder or data file with a
 * symbolic link to a scratch folder and then verify that nothing was written there. Callbacks
 * append to a list, and some frames are stepped after the end, so a request that ended twice would
 * show up.
 */
using Gloamery.EngineKit;
using Gloamery.EngineKit.Net;
using Maltrove.Assets;
using Xunit;

namespace Maltrove.Tests.RemoteAssets;

/// <summary>Servers that never stop, drip, announce huge lengths, and cache folders that lead elsewhere.</summary>
public sealed class DownloadBoundsTests
{
    // A small size limit set through the node, so no test writes much; the time limits are far beyond
    // what a busy machine needs for these files ...
    private const string SizeLimit = "\"maximumDownloadSize\": 100000, \"totalTimeout\": 600000, \"timeout\": 60000,";

    // ... but for the drip, which only its total time limit ends.
    private const string TimeLimit = "\"maximumDownloadSize\": 100000, \"totalTimeout\": 600, \"timeout\": 60000,";

    /// <summary>
    /// With a limit of 100000 bytes, the first row streams 64 MiB, the second sends 1000 bytes but
    /// announces 50 GB, and the third is a single byte too long. The drip stays small, but its 100
    /// pieces at 100 ms apart take about ten seconds, well past a total limit of 600 ms.
    /// </summary>
    public static TheoryData<string, Reply, string> Unbounded => new()
    {
        { "endless", new Reply(200) { StreamLength = 64L * 1024 * 1024 }, SizeLimit },
        { "announced 50 GB", new Reply(200) { RawBody = new byte[1000], AnnouncedLength = 50L * 1024 * 1024 * 1024 }, SizeLimit },
        { "over the limit", new Reply(200) { RawBody = new byte[100001] }, SizeLimit },
        { "drip", new Reply(200) { RawBody = new byte[100], Pieces = 100, PauseBetweenPieces = TimeSpan.FromMilliseconds(100) }, TimeLimit },
    };

    [Theory]
    [MemberData(nameof(Unbounded))]
    public void A_download_past_the_size_or_time_limit_fails_once_and_leaves_nothing(string why, Reply reply, string limits)
    {
        using var f = new AssetsFixture(extraNodeJson: limits);
        f.Start();
        // The copy made by "with" leaves the shared row unchanged. The video type would give a
        // saved file the extension ".mp4".
        f.Files["/clip.mp4"] = reply with { Headers = new() { ["Content-Type"] = "video/mp4" } };
        var url = f.Url("/clip.mp4");
        var ends = new List<bool>();

        f.Assets.DownloadTemporaryResource(url, 1, null, _ => ends.Add(true), _ => ends.Add(false));
        f.StepUntil(() => ends.Count > 0);
        // The extra frames give a second callback the chance to appear before the list is
        // compared.
        f.Host.Step(3);

        Assert.True(ends is [false], why);
        Assert.Empty(f.FilesUnder("Temp"));
        Assert.Null(f.Assets.GetCachedTemporaryResourcePath(url));
    }

    /// <summary>
    /// Together with the row of 100001 bytes above this fixes the boundary: 100000 bytes are still
    /// accepted.
    /// </summary>
    [Fact]
    public void A_file_at_the_limit_is_kept()
    {
        using var f = new AssetsFixture(extraNodeJson: SizeLimit);
        f.Start();
        f.Serve("/clip.mp4", new byte[100000], "video/mp4");
        IAssetFileDownloadRequest? done = null;

        // Both outcomes fill the same variable, so a failure ends the wait and its error text
        // appears in the assertion.
        f.Assets.DownloadTemporaryResource(f.Url("/clip.mp4"), 1, null, r => done = r, r => done = r);
        f.StepUntil(() => done is not null);

        Assert.True(done!.IsSuccessful, done.Error);
        Assert.Equal(100000, new FileInfo(done.DestinationPath).Length);
    }

    [Fact]
    public void A_data_file_linked_out_of_the_cache_fails_the_request_once_and_the_next_one_still_ends()
    {
        using var outside = new ScratchFolder("assets-link-out");
        var target = outside.Write("elsewhere.png", "precious");
        using var f = new AssetsFixture();
        f.Start();
        f.Serve("/banner.png", TestAssets.Png, "image/png");
        var url = f.Url("/banner.png");
        // A temporary file is named after the last part of the URL without its extension, an
        // underscore and the absolute hash of the whole URL. The link has to bear exactly that
        // name to stand in the download's way.
        var name = "Temp/banner_" + UrlHash.AbsoluteText(UrlHash.Compute(url));
        Directory.CreateDirectory(Path.Combine(f.Data, "Temp"));
        File.CreateSymbolicLink(Path.Combine(f.Data, name + ".png"), target);
        var ends = new List<string>();

        f.Assets.DownloadTemporaryResource(url, 1, null, _ => ends.Add("first succeeded"), _ => ends.Add("first failed"));
        f.StepUntil(() => ends.Count > 0);
        // The second request shows that the failed one let the URL go; otherwise it would wait for
        // a download that has already ended.
        f.Assets.DownloadTemporaryResource(url, 1, null, _ => ends.Add("second succeeded"), _ => ends.Add("second failed"));
        f.StepUntil(() => ends.Count > 1);
        f.Host.Step(3);

        Assert.Equal(["first failed", "second failed"], ends);
        // The file behind the link keeps its text, so the download did not write through it.
        Assert.Equal("precious", File.ReadAllText(target));

        // Nothing stays without the sidecar the clean-up would find it by: only the link itself is there.
        Assert.Equal([name + ".png"], f.FilesUnder("Temp"));
    }

    [Fact]
    public void A_temporary_folder_linked_out_of_the_data_folder_fails_downloads_and_loads_instead_of_throwing()
    {
        using var outside = new ScratchFolder("assets-temp-out");
        using var f = new AssetsFixture();
        // The fixture has not started yet, so the data folder is created here to hold the link.
        Directory.CreateDirectory(f.Data);
        Directory.CreateSymbolicLink(Path.Combine(f.Data, "Temp"), outside.Root);
        f.Start();
        f.Serve("/banner.png", TestAssets.Png, "image/png");
        var url = f.Url("/banner.png");
        var calls = new List<string>();

        f.Assets.DownloadTemporaryResource(url, 1, p => calls.Add("progress " + p), _ => calls.Add("succeeded"), r => calls.Add("failed"));
        var texture = f.Assets.LoadTemporaryTexture(url, 1, r => calls.Add("texture " + r.IsSuccessful), null);
        f.Host.Step(3);

        // Failure still reports progress 1 before its callback, and the load ends after the
        // download because it was asked for later.
        Assert.Equal(["progress 1", "failed", "texture False"], calls);
        Assert.True(texture.IsDone);
        Assert.Empty(Directory.GetFiles(outside.Root, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Unlike the temporary folder above, the link is put in place after the start, so the check
    /// has to happen when the resource is requested.
    /// </summary>
    [Fact]
    public void A_resource_folder_linked_out_of_the_data_folder_fails_loads_and_downloads_and_frees_the_resource()
    {
        using var outside = new ScratchFolder("assets-bundles-out");
        using var f = new AssetsFixture(ConfiguredResourceTests.Resources);
        f.Start();
        f.Serve("/assets/posters/poster.png", TestAssets.Png, "image/png");
        Directory.CreateSymbolicLink(Path.Combine(f.Data, "AssetBundles"), outside.Root);
        var calls = new List<string>();

        var texture = f.Assets.LoadTexture("poster", r => calls.Add("texture " + r.IsSuccessful));
        f.Assets.DownloadResource("poster", null, _ => calls.Add("first succeeded"), _ => calls.Add("first failed"));
        f.Assets.DownloadResource("poster", null, _ => calls.Add("second succeeded"), _ => calls.Add("second failed"));
        f.Host.Step(3);

        Assert.Equal(["texture False", "first failed", "second failed"], calls);
        Assert.True(texture.IsDone);
        // The callbacks alone cannot tell a refusal for being busy from a failure over the folder;
        // this shows that the resource was not left marked as downloading.
        Assert.False(f.Assets.IsDownloadingResource("poster"));
        Assert.Empty(Directory.GetFiles(outside.Root, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// An HTML page declared as a PNG is saved without complaint and fails when decoded. If it
    /// stayed cached with version 1, later loads of that version would keep failing on it.
    /// </summary>
    [Fact]
    public void A_cached_picture_that_does_not_decode_is_deleted_and_fetched_again()
    {
        using var f = new AssetsFixture();
        f.Start();
        f.Serve("/banner.png", "<html>not found</html>"u8.ToArray(), "image/png");
        var url = f.Url("/banner.png");

        var broken = f.Assets.LoadTemporaryTexture(url, 1);
        f.StepUntil(() => broken.IsDone);

        Assert.Equal((false, AssetsRequestStatusCode.ResourceLoadFailed), (broken.IsSuccessful, broken.StatusCode));
        Assert.False(f.Assets.IsTemporaryResourceUpToDate(url, 1));
        Assert.Empty(f.FilesUnder("Temp"));

        f.Serve("/banner.png", TestAssets.Png, "image/png");
        var mended = f.Assets.LoadTemporaryTexture(url, 1);
        f.StepUntil(() => mended.IsDone);

        Assert.True(mended.IsSuccessful, mended.Error);
        // One request fetched the page and one the real picture, so the second load did not reuse
        // the broken copy.
        Assert.Equal(2, f.Server.CountRequests("/banner.png"));
    }
}
