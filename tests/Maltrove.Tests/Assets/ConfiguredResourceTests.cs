/*
 * Puts configured resources through download, caching, loading, deletion, cancellation and
 * shutdown against a test server and a scratch data folder. An AssetsFixture per test holds the
 * server, the folders, the log lists and the host, whose frames the test steps by hand. It is
 * started before the test acts, except where files must already lie in the cache when start-up
 * cleans it. A texture found on disk or a bundle already in memory must be ready when the call
 * returns, whereas a download needs frames stepped until its request is done.
 */
using Gloamery.Engine.Content;
using Gloamery.EngineKit;
using Gloamery.EngineKit.Net;
using Maltrove.Assets;
using Xunit;

namespace Maltrove.Tests.RemoteAssets;

/// <summary>
/// Server paths in the configuration resolve under "/assets" with or without a leading slash:
/// "/posters/poster.png" is served at "/assets/posters/poster.png" and "intro_sd.png" at
/// "/assets/intro_sd.png". Cache names come from the identifiers instead, so the poster is stored
/// as "AssetBundles/poster" plus an extension, and a variant of the intro as
/// "AssetBundles/intro/sd".
/// </summary>
public sealed class ConfiguredResourceTests
{
    /// <summary>A poster without variants, an intro in two qualities, a logo shipped in the streaming assets and a bundle.</summary>
    public const string Resources = """
        [
          {"identifier": "poster", "defaultVariant": {"serverRelativePath": "/posters/poster.png"}},
          {"identifier": "intro", "variants": [
            {"identifier": "hd", "serverRelativePath": "intro_hd.png", "requiredVersion": 2},
            {"identifier": "sd", "serverRelativePath": "intro_sd.png"}]},
          {"identifier": "logo", "defaultVariant": {"serverRelativePath": "logo.png", "streamingAssetsPath": "Shipped/logo.png", "requiredVersion": 2, "versionInStreamingAssets": 3}},
          {"identifier": "pack", "defaultVariant": {"serverRelativePath": "pack.zip", "resourceName": "ghost-pack"}}
        ]
        """;

    /// <summary>
    /// The picture lands beside a ".meta" sidecar that describes it, and the second load needs both
    /// to answer without the server.
    /// </summary>
    [Fact]
    public void A_texture_is_downloaded_once_then_loaded_from_the_cache_in_the_same_call()
    {
        using var f = Started();
        f.Serve("/assets/posters/poster.png", TestAssets.Png, "image/png");

        var first = Load(f, "poster");
        Assert.Equal((true, AssetsRequestStatusCode.Success), (first.IsSuccessful, first.StatusCode));
        Assert.Equal((4, 2), (first.LoadedTexture!.Width, first.LoadedTexture.Height));
        Assert.Equal(["AssetBundles/poster.meta", "AssetBundles/poster.png"], f.FilesUnder("AssetBundles"));

        // No frame is stepped between this call and the assertions, so a cache hit that finished a
        // frame later would fail here. The counter also shows that the callback runs during the
        // call, and once.
        var finished = 0;
        var again = f.Assets.LoadTexture("poster", _ => finished++);

        Assert.True(again.IsDone && again.IsSuccessful);
        Assert.Equal(1, finished);
        Assert.Equal(1, f.Server.CountRequests("/assets/posters/poster.png"));
        Assert.Contains("Loading resource \"poster\" from local cache...", f.Infos);
    }

    /// <summary>
    /// The expected status depends on the bytes alone: PNG and JPEG decode, while BMP and GIF are
    /// refused although they are real picture formats.
    /// </summary>
    public static TheoryData<string, byte[], int> Files => new()
    {
        { "PNG", TestAssets.Png, AssetsRequestStatusCode.Success },
        { "JPEG", TestAssets.Jpeg, AssetsRequestStatusCode.Success },
        { "BMP", TestAssets.Bmp, AssetsRequestStatusCode.ResourceLoadFailed },
        { "GIF", TestAssets.Gif, AssetsRequestStatusCode.ResourceLoadFailed },
        { "HTML", TestAssets.Html, AssetsRequestStatusCode.ResourceLoadFailed },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_png_and_jpeg_files_load_as_textures(string kind, byte[] data, int status)
    {
        // The picture formats are served as "application/octet-stream", so neither the content
        // type nor a file extension can tell the loader what it has. Success has the value 0,
        // which is why the checks below compare the status with 0.
        using var f = Started();
        f.Serve("/assets/posters/poster.png", data, kind == "HTML" ? "text/html" : "application/octet-stream");

        var request = Load(f, "poster");

        Assert.Equal(status, request.StatusCode);
        Assert.Equal(status == 0, request.LoadedTexture is not null);
        if (status != 0)
        {
            Assert.Equal("Requested texture cannot be loaded. Make sure it is encoded as jpg or png.", request.Error);
        }
    }

    /// <summary>
    /// The load names no variant, so the default list decides and picks "sd". The neutral content
    /// type yields no extension, which leaves the data file named plainly "sd" beside "sd.meta".
    /// </summary>
    [Fact]
    public void A_variant_chosen_by_the_default_list_or_by_name_is_cached_in_the_resource_folder()
    {
        using var f = Started();
        f.Serve("/assets/intro_sd.png", TestAssets.Png, "application/octet-stream");
        f.Assets.AddDefaultVariant("sd");

        var request = Load(f, "intro");

        Assert.True(request.IsSuccessful);
        Assert.Equal(["AssetBundles/intro/sd", "AssetBundles/intro/sd.meta"], f.FilesUnder("AssetBundles"));
        Assert.True(f.Assets.IsResourceUpToDate("intro", "sd"));
        Assert.False(f.Assets.IsResourceUpToDate("intro", "hd"));
        // The path is given although no "hd" file was downloaded, so a path from this method does
        // not prove that a file exists.
        Assert.Equal(Path.Combine(f.Data, "AssetBundles/intro/hd"), f.Assets.GetCachedResourcePath("intro", "hd"));
    }

    /// <summary>
    /// The shipped copy has version 3 where 2 is required, so it counts as up to date and is used,
    /// with a warning about the surplus. It holds JPEG bytes under a ".png" name and still loads,
    /// as the content decides the format.
    /// </summary>
    [Fact]
    public void An_up_to_date_copy_in_the_streaming_assets_is_used_without_the_server()
    {
        using var f = Started();
        Directory.CreateDirectory(Path.Combine(f.StreamingAssets, "Shipped"));
        File.WriteAllBytes(Path.Combine(f.StreamingAssets, "Shipped/logo.png"), TestAssets.Jpeg);

        var request = f.Assets.LoadTexture("logo");

        Assert.True(request.IsDone && request.IsSuccessful);
        Assert.Empty(f.Server.Seen);
        Assert.True(f.Assets.IsResourceUpToDate("logo"));
        Assert.Contains("Resource \"logo\" version in streaming assets is higher than required. It can cause unexpected error in future updates.", f.Warnings);
        Assert.Contains("Loading resource \"logo\" from streaming assets...", f.Infos);
    }

    /// <summary>
    /// Both cases end in the same status, but what happens to the file depends on who owns it: the
    /// cache may drop its own copy, whereas a shipped file must survive.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_that_loads_as_no_picture_is_deleted_from_the_cache_and_kept_anywhere_else(bool inCache)
    {
        using var f = Started();
        string file;
        if (inCache)
        {
            // An error page the server once sent for the poster, cached as a picture.
            file = f.WriteData("AssetBundles/poster.png", TestAssets.Html);
            // The sidecar's version 1 is enough for the poster, which configures no required
            // version. Without the sidecar the page would not count as cached, and the load would
            // go to the server instead of failing on the file.
            f.WriteData("AssetBundles/poster.meta", AssetsFixture.Sidecar(1, "image/png", ".png"));
        }
        else
        {
            // The shipped copy is not the cache's to delete, however unusable.
            file = Path.Combine(f.StreamingAssets, "Shipped/logo.png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, TestAssets.Html);
        }

        var request = Load(f, inCache ? "poster" : "logo");

        Assert.Equal(AssetsRequestStatusCode.ResourceLoadFailed, request.StatusCode);
        // The failing request does not fetch a replacement itself; deleting the copy leaves that
        // to the next request.
        Assert.Empty(f.Server.Seen);
        Assert.Equal(!inCache, File.Exists(file));
        // In the cached case this proves that the sidecar went together with the picture; in the
        // shipped case, that nothing was copied into the cache.
        Assert.Empty(f.FilesUnder("AssetBundles"));
        Assert.Equal(inCache ? 1 : 0, f.Warnings.Count(w => w.EndsWith("cannot be used; it is deleted so the next request fetches it again.", StringComparison.Ordinal)));
        Assert.DoesNotContain(f.Errors, e => e.Contains("delete", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// A variant saved with an extension (an image content type) must be found by every operation; the
    /// cache's layout would otherwise miss it at every load and delete it at every start.
    /// </summary>
    [Theory]
    [InlineData("up-to-date check")]
    [InlineData("load from cache")]
    [InlineData("cached path")]
    [InlineData("delete")]
    [InlineData("move from the former place")]
    [InlineData("clean-up at start")]
    public void A_variant_saved_with_an_extension_is_seen_as_cached(string operation)
    {
        // The fixture is built but not started, so the files below are in place before the
        // clean-up at start-up sees them.
        using var f = new AssetsFixture(Resources);
        var former = operation == "move from the former place";
        // The former place follows the server path instead of the identifier. With the extension
        // added the old file is "AssetBundles/posters/poster.png.png", and it has to end up as
        // "AssetBundles/poster.png".
        var basePath = former ? "AssetBundles/posters/poster.png" : "AssetBundles/poster";
        f.WriteData(basePath + ".png", TestAssets.Png);
        f.WriteData(basePath + ".meta", AssetsFixture.Sidecar(1, "image/png", ".png"));
        f.Start();

        switch (operation)
        {
            case "up-to-date check":
                Assert.True(f.Assets.IsResourceUpToDate("poster"));
                break;
            case "load from cache":
            case "move from the former place":
                var request = f.Assets.LoadTexture("poster");
                Assert.True(request.IsDone && request.IsSuccessful);
                Assert.Equal(["AssetBundles/poster.meta", "AssetBundles/poster.png"], f.FilesUnder("AssetBundles"));
                break;
            case "cached path":
                Assert.Equal(Path.Combine(f.Data, "AssetBundles/poster.png"), f.Assets.GetCachedResourcePath("poster"));
                break;
            case "delete":
                f.Assets.DeleteCachedResource("poster");
                // Deleting the last cached resource removes the emptied folder too, so the check
                // is on the directory and not just on its files.
                Assert.False(Directory.Exists(Path.Combine(f.Data, "AssetBundles")));
                break;
            // The operation under test has already run inside Start, so this case just looks at
            // what it left and at the log.
            case "clean-up at start":
                Assert.Equal(["AssetBundles/poster.meta", "AssetBundles/poster.png"], f.FilesUnder("AssetBundles"));
                Assert.DoesNotContain(f.Infos, i => i.StartsWith("Removed", StringComparison.Ordinal));
                break;
        }

        // An operation that missed the cached copy could hide it by downloading a new one; an
        // untouched server rules that out.
        Assert.Empty(f.Server.Seen);
    }

    [Fact]
    public void A_variant_already_downloading_refuses_a_second_load_and_a_second_download_with_402()
    {
        using var f = Started();
        // The delay holds the first download open while the calls below are made in the same
        // frame.
        f.Serve("/assets/intro_hd.png", TestAssets.Png, "image/png", r => r with { Delay = TimeSpan.FromMilliseconds(200) });
        var first = f.Assets.LoadTexture("intro", "hd");
        Assert.True(f.Assets.IsDownloadingResource("intro", "hd"));
        Assert.Same(first, f.Assets.GetCurrentDownloadRequest("intro", "hd"));

        var second = f.Assets.LoadTexture("intro", "hd");
        IAssetFileDownloadRequest? refused = null;
        f.Assets.DownloadResource("intro", "hd", null, _ => Assert.Fail("a running download is no success"), r => refused = r);

        Assert.True(second.IsDone);
        // The refused load is finished at once and stays Idle, as it never took part in the
        // download. Loads and plain downloads share the status but have different error texts, so
        // both are checked.
        Assert.Equal((AssetsRequestStatusCode.AlreadyDownloading, AssetRequestState.Idle), (second.StatusCode, second.State));
        Assert.Equal("Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ", second.Error);
        Assert.Equal((false, AssetsRequestStatusCode.AlreadyDownloading), (refused!.IsSuccessful, refused.StatusCode));
        Assert.Equal("Already downloading the assets resource by another request.", refused.Error);

        // The refusals must not disturb the running download, which still succeeds with one
        // request to the server and then releases the variant.
        f.StepUntil(() => first.IsDone);
        Assert.True(first.IsSuccessful);
        Assert.False(f.Assets.IsDownloadingResource("intro", "hd"));
        Assert.Equal(1, f.Server.CountRequests("/assets/intro_hd.png"));
    }

    [Fact]
    public void A_cancelled_download_finishes_once_lets_the_variant_go_and_leaves_no_file()
    {
        using var f = Started();
        // Four pieces of 1000 bytes with 30 seconds between them keep the download unfinished for
        // as long as the test needs.
        f.Serve("/assets/posters/poster.png", new byte[4000], "image/png", r => r with { Pieces = 4, PauseBetweenPieces = TimeSpan.FromSeconds(30) });
        var outcomes = new List<int>();
        var request = f.Assets.LoadTexture("poster", r => outcomes.Add(r.StatusCode));
        // Cancelling before the partial file exists would prove nothing about its removal, so the
        // test waits until it is on disk.
        f.StepUntil(() => f.FilesUnder("AssetBundles").Any(p => p.EndsWith(".part", StringComparison.Ordinal)));

        f.Assets.CancelDownload("poster");

        // The callback has run by the time CancelDownload returns, with no frame stepped in
        // between.
        Assert.Equal([AssetsRequestStatusCode.ClientClosedRequest], outcomes);
        Assert.Equal("Client closed the request.", request.Error);
        Assert.False(f.Assets.IsDownloadingResource("poster"));
        // The partial file may disappear some frames after the callback, so its removal is
        // awaited. The five further frames would reveal a late second callback.
        f.StepUntil(() => f.FilesUnder("AssetBundles").Count == 0);
        f.Host.Step(5);
        Assert.Equal([AssetsRequestStatusCode.ClientClosedRequest], outcomes);

        f.Serve("/assets/posters/poster.png", TestAssets.Png, "image/png");
        // A new load of the same resource succeeds, which it could not do if the cancelled one
        // still held the variant.
        var retry = Load(f, "poster");
        Assert.True(retry.IsSuccessful);

        // With nothing left to cancel, both ways of cancelling log a warning and do not throw.
        f.Assets.CancelDownload("poster");
        retry.CancelDownload();
        Assert.Contains("There is no asset download request being active for the resource: poster.", f.Warnings);
        Assert.Contains("Cannot cancel request which is currently not downloading file.", f.Warnings);
    }

    /// <summary>
    /// The match is made on the bundle's own name, which the configuration gives as "ghost-pack",
    /// and not on the file it came from. The request must hand out the very same instance.
    /// </summary>
    [Fact]
    public void A_bundle_already_in_memory_is_given_at_once_without_the_cache()
    {
        using var f = Started();
        var archive = Path.Combine(f.Data, "elsewhere.zip");
        File.WriteAllBytes(archive, TestAssets.Bundle("ghost-pack", ("Sprites/ghost.png", TestAssets.Png)));
        var loaded = AssetBundle.LoadFromFileAsync(archive);
        f.StepUntil(() => loaded.IsDone);

        var request = f.Assets.LoadBundle("pack");

        Assert.True(request.IsDone && request.IsSuccessful);
        Assert.Same(loaded.AssetBundle, request.Bundle);
        Assert.Empty(f.Server.Seen);
        Assert.Empty(f.FilesUnder("AssetBundles"));
        Assert.Contains("Loading asset bundle \"ghost-pack\" from memory...", f.Infos);
    }

    [Fact]
    public void A_bundle_downloads_loads_over_frames_and_a_second_of_its_name_fails_as_already_loaded()
    {
        using var f = Started();
        // The archive calls itself "other-pack" while the configuration says "ghost-pack", and it
        // loads all the same.
        f.Serve("/assets/pack.zip", TestAssets.Bundle("other-pack", ("Texts/hello.txt", "boo"u8.ToArray())), "application/zip");
        f.Serve("/copy.zip", TestAssets.Bundle("other-pack"), "application/zip");
        var progress = new List<float>();

        // The cast tells the compiler which overload a bare null is meant for.
        var request = f.Assets.LoadBundle("pack", (Action<IBundleRequest>?)null, r => progress.Add(r.Progress));
        f.StepUntil(() => request.IsDone);

        Assert.True(request.IsSuccessful);
        Assert.Equal("boo", request.Bundle!.LoadAsset<string>("Texts/hello"));
        Assert.Equal(1f, progress[^1]);

        // The copy comes from another address and has its own cache entry, so the bundle name is
        // the one thing that clashes with the bundle still loaded.
        var copy = f.Assets.LoadTemporaryBundle(f.Url("/copy.zip"), 1);
        f.StepUntil(() => copy.IsDone);
        Assert.Equal((false, AssetsRequestStatusCode.ResourceLoadFailed), (copy.IsSuccessful, copy.StatusCode));
        Assert.Equal("Requested asset bundle cannot be loaded. Make sure it has not been loaded already.", copy.Error);
    }

    /// <summary>
    /// Shutdown meets one request waiting for the server and one bundle being read from disk, and
    /// both must end with the same status.
    /// </summary>
    [Fact]
    public void Loads_and_downloads_cut_short_by_shutdown_finish_with_499()
    {
        using var f = Started();
        f.Serve("/assets/posters/poster.png", TestAssets.Png, "image/png", r => r with { Delay = TimeSpan.FromSeconds(30) });
        var download = f.Assets.LoadTexture("poster");
        var archive = Path.Combine(f.StreamingAssets, "Shipped", "pack.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(archive)!);
        File.WriteAllBytes(archive, TestAssets.Bundle("shipped-pack"));
        var request = new BundleRequest();
        var finished = new List<int>();
        request.Finished += r => finished.Add(r.StatusCode);
        // The loader is called directly with a request made here, which catches the bundle in its
        // Loading state before a frame has passed.
        AssetsResourcesLoader.LoadResourceFromFile(request, "Shipped/pack.zip", Maltrove.Utility.TargetDirectory.StreamingAssets);
        Assert.Equal(AssetRequestState.Loading, request.State);

        global::Core.ShutDown(false);

        Assert.Equal([AssetsRequestStatusCode.ClientClosedRequest], finished);
        Assert.Equal("Client closed the request.", request.Error);
        Assert.Equal((true, AssetsRequestStatusCode.ClientClosedRequest), (download.IsDone, download.StatusCode));
        Assert.Null(request.Bundle);
        // Reading the archive may still complete after the shutdown. Pending work is drained and a
        // few frames are stepped, to show that a late bundle is not left loaded and does not
        // finish the request again.
        f.Host.StepUntilIo(() => f.Host.Runtime.MainThread.Pending == 0);
        f.Host.Step(3);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Single(finished);
    }

    private static AssetsFixture Started()
    {
        var f = new AssetsFixture(Resources);
        f.Start();
        return f;
    }

    /// <summary>
    /// Works for hits and downloads alike, as the wait ends at once if the request is already done.
    /// It returns failed requests too, so callers check the outcome.
    /// </summary>
    private static ITextureRequest Load(AssetsFixture f, string resource)
    {
        var request = f.Assets.LoadTexture(resource);
        f.StepUntil(() => request.IsDone);
        return request;
    }
}
