/*
 * Exercises files and textures fetched by plain URL, which are cached under "Temp" by a name built
 * from the URL and its hash, with a ".meta" sidecar holding version, content type and extension.
 * The caller's version decides between a cache hit and a new download. Tests recompute the
 * expected name through UrlHash and compare the folder's exact contents, so leftovers count as
 * failures. Download waits for either outcome, while tests of cache hits call the assets directly
 * to show that the answer comes within the call.
 */
using Gloamery.EngineKit;
using Gloamery.EngineKit.Net;
using Maltrove.Assets;
using Xunit;

namespace Maltrove.Tests.RemoteAssets;

public sealed class TemporaryResourceTests
{
    /// <summary>
    /// The values are fixed because cached names must be found again after a restart. The hash from
    /// string.GetHashCode changes from one .NET process to the next and would orphan the files.
    /// </summary>
    [Theory]
    [InlineData("abc", 1099313834)]
    [InlineData("a", 372029373)]
    [InlineData("abcde", -1476671663)]
    [InlineData("https://cdn.example.com/ads/clip.mp4", 528238932)]
    [InlineData("", 371857150)]
    [InlineData("ab\0cd", 1093630535)]
    public void The_file_name_hash_is_the_same_in_every_run(string text, int expected) =>
        Assert.Equal(expected, UrlHash.Compute(text));

    /// <summary>
    /// The smallest int has no positive counterpart, and Math.Abs would throw on it, so its text
    /// keeps the minus sign. Other negative hashes lose theirs, so -5 and 5 give the same text.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, "-2147483648")]
    [InlineData(-5, "5")]
    [InlineData(int.MaxValue, "2147483647")]
    public void The_hash_in_a_name_is_its_absolute_value_except_the_smallest(int hash, string expected) =>
        Assert.Equal(expected, UrlHash.AbsoluteText(hash));

    [Fact]
    public void A_clip_is_cached_under_its_hashed_name_then_served_from_the_cache_until_a_newer_version_is_asked()
    {
        using var f = new AssetsFixture();
        f.Start();
        f.Serve("/creatives/clip.mp4", [1, 2, 3], "video/mp4");
        var url = f.Url("/creatives/clip.mp4");
        var name = "Temp/clip_" + UrlHash.AbsoluteText(UrlHash.Compute(url));

        var first = Download(f, url, 1);

        Assert.True(first.IsSuccessful);
        Assert.EndsWith(".mp4", first.DestinationPath, StringComparison.Ordinal);
        Assert.Equal(Path.Combine(f.Data, name + ".mp4"), first.DestinationPath);
        Assert.Equal([name + ".meta", name + ".mp4"], f.FilesUnder("Temp"));
        var sidecar = global::Maltrove.Json.DeserializeFromString<AssetMetadata>(File.ReadAllText(Path.Combine(f.Data, name + ".meta")));
        Assert.Equal(new AssetMetadata { fileVersion = 1, mimeType = "video/mp4", fileExtension = ".mp4" }, sidecar);

        // The callback must have set this before the next line, as no frame is stepped for a cache
        // hit.
        IAssetFileDownloadRequest? hit = null;
        f.Assets.DownloadTemporaryResource(url, 1, null, r => hit = r, _ => Assert.Fail("cached copy failed"));
        Assert.NotNull(hit);
        Assert.Equal(first.DestinationPath, hit.DestinationPath);
        Assert.Equal(url, hit.FileUrl);
        Assert.Equal(1, f.Server.CountRequests("/creatives/clip.mp4"));

        f.Serve("/creatives/clip.mp4", [9, 9], "video/mp4");
        // The cached version 1 is below the requested 2, so the server is asked again. The type is
        // unchanged, so the new bytes take over the same path.
        var upgraded = Download(f, url, 2);

        Assert.Equal(2, f.Server.CountRequests("/creatives/clip.mp4"));
        Assert.Equal(first.DestinationPath, upgraded.DestinationPath);
        Assert.Equal([9, 9], File.ReadAllBytes(upgraded.DestinationPath));
        Assert.Equal([name + ".meta", name + ".mp4"], f.FilesUnder("Temp"));
        Assert.True(f.Assets.IsTemporaryResourceUpToDate(url, 2));
        Assert.Equal(upgraded.DestinationPath, f.Assets.GetCachedTemporaryResourcePath(url));
    }

    /// <summary>
    /// Content types are compared in full and with case, so a charset suffix or capitals give no
    /// extension. Both JPEG spellings lead to ".jpg". A type without an extension is no failure:
    /// the file is saved under the bare name.
    /// </summary>
    [Theory]
    [InlineData("video/mp4", ".mp4")]
    [InlineData("text/html", ".html")]
    [InlineData("image/png", ".png")]
    [InlineData("image/gif", ".gif")]
    [InlineData("image/jpg", ".jpg")]
    [InlineData("image/jpeg", ".jpg")]
    [InlineData("text/html; charset=utf-8", "")]
    [InlineData("Video/MP4", "")]
    [InlineData("application/octet-stream", "")]
    [InlineData(null, "")]
    public void The_content_type_names_the_extension_by_exact_comparison(string? contentType, string extension)
    {
        using var f = new AssetsFixture();
        f.Start();
        f.Serve("/file.bin", [7], contentType);
        var url = f.Url("/file.bin");
        var name = "Temp/file_" + UrlHash.AbsoluteText(UrlHash.Compute(url));

        var request = Download(f, url, 1);

        Assert.True(request.IsSuccessful);
        Assert.Equal(Path.Combine(f.Data, name + extension), request.DestinationPath);
        // The sidecar's place in the listing varies: ".html" sorts before ".meta" and ".png" after
        // it, so the expected names are sorted as well.
        Assert.Equal(new[] { name + extension, name + ".meta" }.Order(StringComparer.Ordinal), f.FilesUnder("Temp"));
        var sidecar = global::Maltrove.Json.DeserializeFromString<AssetMetadata>(File.ReadAllText(Path.Combine(f.Data, name + ".meta")))!;
        // The sidecar keeps the content type as received, even where it gave no extension or was
        // missing.
        Assert.Equal((contentType, extension), (sidecar.mimeType, sidecar.fileExtension));
    }

    /// <summary>
    /// Two rows promise 1000 bytes and stop after 100, one of them with a connection reset. These
    /// and the silent server end as UnknownError, while the HTTP errors keep statuses of their own.
    /// </summary>
    public static TheoryData<string, Reply, int> Failures => new()
    {
        { "missing", new Reply(404, "no"), AssetsRequestStatusCode.BadWebRequest },
        { "server error", new Reply(500, "oops"), AssetsRequestStatusCode.ServerError },
        { "truncated", new Reply(200, Headers: new() { ["Content-Type"] = "video/mp4" }) { RawBody = new byte[1000], CutAfter = 100 }, AssetsRequestStatusCode.UnknownError },
        { "reset", new Reply(200, Headers: new() { ["Content-Type"] = "video/mp4" }) { RawBody = new byte[1000], CutAfter = 100, Reset = true }, AssetsRequestStatusCode.UnknownError },
        { "silent", new Reply(200) { Hang = true }, AssetsRequestStatusCode.UnknownError },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_leaves_neither_file_nor_sidecar(string why, Reply reply, int status)
    {
        // Only the silent server waits for the time-out; the others answer, however loaded the machine is.
        using var f = new AssetsFixture(extraNodeJson: why == "silent" ? "\"timeout\": 400," : "");
        f.Start();
        var url = f.Url("/clip.mp4");
        var name = "Temp/clip_" + UrlHash.AbsoluteText(UrlHash.Compute(url));
        // A valid version 1 is planted and version 2 requested, so the failure happens during an
        // upgrade. The empty folder below shows that the old copy goes as well and is not kept as
        // a fallback.
        f.WriteData(name + ".mp4", [1]);
        f.WriteData(name + ".meta", AssetsFixture.Sidecar(1, "video/mp4", ".mp4"));
        f.Files["/clip.mp4"] = reply;

        var request = Download(f, url, 2);

        Assert.False(request.IsSuccessful, why);
        Assert.Equal(status, request.StatusCode);
        Assert.NotEmpty(request.Error!);
        Assert.Empty(f.FilesUnder("Temp"));
        Assert.Null(f.Assets.GetCachedTemporaryResourcePath(url));
    }

    /// <summary>
    /// The URL has no extension, so the file's name ends by content type and changes from ".png" to
    /// ".html". Saving the new file does not overwrite the old one, which has to be removed
    /// separately.
    /// </summary>
    [Fact]
    public void A_new_version_with_another_type_replaces_the_old_data_file_instead_of_leaving_it_beside()
    {
        using var f = new AssetsFixture();
        f.Start();
        var url = f.Url("/creatives/card");
        var name = "Temp/card_" + UrlHash.AbsoluteText(UrlHash.Compute(url));
        f.Serve("/creatives/card", TestAssets.Png, "image/png");
        Assert.True(Download(f, url, 1).IsSuccessful);
        Assert.Equal([name + ".meta", name + ".png"], f.FilesUnder("Temp"));

        f.Serve("/creatives/card", "<html>card</html>"u8.ToArray(), "text/html");
        var upgraded = Download(f, url, 2);

        Assert.True(upgraded.IsSuccessful);
        Assert.Equal([name + ".html", name + ".meta"], f.FilesUnder("Temp"));
    }

    [Fact]
    public void Two_downloads_of_one_url_share_one_request()
    {
        using var f = new AssetsFixture();
        f.Start();
        // The delay keeps the first download running while the other two requests join it.
        f.Serve("/banner.png", TestAssets.Png, "image/png", r => r with { Delay = TimeSpan.FromMilliseconds(100) });
        var url = f.Url("/banner.png");
        var done = new List<IAssetFileDownloadRequest>();

        f.Assets.DownloadTemporaryResource(url, 1, null, done.Add, _ => Assert.Fail("failed"));
        f.Assets.DownloadTemporaryResource(url, 1, null, done.Add, _ => Assert.Fail("failed"));
        var texture = f.Assets.LoadTemporaryTexture(url, 1);
        f.StepUntil(() => done.Count == 2 && texture.IsDone);

        Assert.Equal(1, f.Server.CountRequests("/banner.png"));
        Assert.Equal(done[0].DestinationPath, done[1].DestinationPath);
        Assert.True(texture.IsSuccessful);
        // One data file and one sidecar remain, although three requests were answered.
        Assert.Equal(2, f.FilesUnder("Temp").Count);
    }

    /// <summary>
    /// The request that came first and the one waiting behind it are cancelled in turn, since the
    /// download may depend on the first in a way it does not on the second.
    /// </summary>
    [Fact]
    public void Cancelling_one_of_two_loads_of_a_url_leaves_the_other_its_download()
    {
        using var f = new AssetsFixture();
        f.Start();
        f.Serve("/banner.png", TestAssets.Png, "image/png", r => r with { Delay = TimeSpan.FromMilliseconds(300) });
        var url = f.Url("/banner.png");
        var ends = new List<string>();

        var leader = f.Assets.LoadTemporaryTexture(url, 1, r => ends.Add("leader " + r.StatusCode), null);
        var waiting = f.Assets.LoadTemporaryTexture(url, 1, r => ends.Add("waiting " + r.StatusCode), null);
        waiting.CancelDownload();
        f.StepUntil(() => leader.IsDone);
        f.Host.Step(3);

        // The cancelled request ends first, with 499, and the other still ends with success, which
        // is 0.
        Assert.Equal(["waiting 499", "leader 0"], ends);
        Assert.Equal(1, f.Server.CountRequests("/banner.png"));

        // Without this the next loads would be cache hits and there would be no download to
        // cancel.
        f.Assets.DeleteTemporaryResource(url);
        var cancelled = f.Assets.LoadTemporaryTexture(url, 1);
        var behind = f.Assets.LoadTemporaryTexture(url, 1);
        cancelled.CancelDownload();
        f.StepUntil(() => behind.IsDone);

        Assert.Equal((true, AssetsRequestStatusCode.ClientClosedRequest), (cancelled.IsDone, cancelled.StatusCode));
        Assert.True(behind.IsSuccessful, behind.Error);
        // The surviving load must also leave its file in the cache, so cancelling the first must
        // not delete what the second uses.
        Assert.True(File.Exists(Path.Combine(f.Data, "Temp", Path.GetFileName(behind.LoadedTexture!.Name))));
    }

    [Fact]
    public void A_cache_hit_marks_the_file_as_used_so_the_retention_counts_from_its_last_use()
    {
        using var f = new AssetsFixture();
        var url = f.Url("/creatives/clip.mp4");
        var name = "Temp/clip_" + UrlHash.AbsoluteText(UrlHash.Compute(url));
        var data = f.WriteData(name + ".mp4", [1]);
        f.WriteData(name + ".meta", AssetsFixture.Sidecar(1, "video/mp4", ".mp4"));
        // The file is made to look unused for six days before the start, so a recent access time
        // afterwards has to come from the hit. The start's own clean-up must still keep a file of
        // that age.
        File.SetLastAccessTimeUtc(data, DateTime.UtcNow.AddDays(-6));
        f.Start();

        // A hit answers from the sidecar without reading the file, so nothing else would mark it used.
        f.Assets.DownloadTemporaryResource(url, 1, null, null, null);

        // The margin of five minutes either way is tiny beside six days but allows for a slow
        // machine.
        Assert.InRange(File.GetLastAccessTimeUtc(data), DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(5));
        Assert.Empty(f.Server.Seen);
    }

    /// <summary>
    /// Progress 1 is reported before the failure, and the failure callback receives null because no
    /// request was made. Callbacks that read the request have to expect that.
    /// </summary>
    [Fact]
    public void An_empty_url_fails_at_once_without_a_request()
    {
        using var f = new AssetsFixture();
        f.Start();
        var calls = new List<string>();

        f.Assets.DownloadTemporaryResource("", 1, p => calls.Add("progress " + p), _ => calls.Add("succeeded"), r => calls.Add("failed " + (r is null)));

        Assert.Equal(["progress 1", "failed True"], calls);
        Assert.Contains("Invalid url ``.", f.Errors);
    }

    /// <summary>
    /// Suits downloads whose callback brings a request, successful or not. A failure that passes
    /// null, as an empty URL does, would leave the wait without an end condition.
    /// </summary>
    private static IAssetFileDownloadRequest Download(AssetsFixture f, string url, uint version)
    {
        IAssetFileDownloadRequest? outcome = null;
        f.Assets.DownloadTemporaryResource(url, version, null, r => outcome = r, r => outcome = r);
        f.StepUntil(() => outcome is not null);
        return outcome!;
    }
}
