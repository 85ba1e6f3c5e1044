/*
 * Tests how the assets service judges and cleans its cache. A cached file is a data file plus a
 * ".meta" sidecar beside it with the version and extension; temporary files lie under "Temp" and
 * configured ones under "AssetBundles". Tests of the version check start the fixture and then
 * write files, while tests of the clean-up write files first, because it runs during Start. The
 * last two tests place links and a crafted sidecar in the cache and check that files outside it
 * survive.
 */
using Maltrove.Assets;
using Xunit;

namespace Maltrove.Tests.RemoteAssets;

public sealed class CacheRulesTests
{
    private const string Url = "http://127.0.0.1:9/creatives/clip.mp4";

    /// <summary>
    /// Cache path without its extension: the URL's file name, an underscore and the URL's hash as
    /// text. Tests add ".mp4" for the data and ".meta" for the sidecar.
    /// </summary>
    private static readonly string Name = "Temp/clip_" + UrlHash.AbsoluteText(UrlHash.Compute(Url));

    [Theory]
    [InlineData("no sidecar", false, false, null)]
    [InlineData("data missing", false, true, null)]
    [InlineData("lower", false, true, null)]
    [InlineData("higher", true, true, "Cached resource for URL 'http://127.0.0.1:9/creatives/clip.mp4' version is higher than required. It can cause unexpected error in future updates.")]
    [InlineData("equal", true, true, null)]
    [InlineData("corrupt sidecar", false, false, "counts as missing")]
    public void A_temporary_file_is_up_to_date_by_its_sidecar(string state, bool upToDate, bool hasPath, string? warning)
    {
        using var f = new AssetsFixture();
        f.Start();
        // "data missing" still gets a sidecar of version 2 from the last arm below. The service
        // then reports a path although the file is absent, but does not call it up to date.
        if (state != "data missing")
        {
            f.WriteData(Name + ".mp4", [1]);
        }

        var sidecar = state switch
        {
            "no sidecar" => null,
            "lower" => AssetsFixture.Sidecar(1, "video/mp4", ".mp4"),
            "higher" => AssetsFixture.Sidecar(3, "video/mp4", ".mp4"),
            "corrupt sidecar" => "{\"fileVersion\": ",
            _ => AssetsFixture.Sidecar(2, "video/mp4", ".mp4"),
        };
        if (sidecar is not null)
        {
            f.WriteData(Name + ".meta", sidecar);
        }

        // Version 2 is asked for: a sidecar with 1 is too old, 2 fits, and 3 is accepted with a
        // warning.
        Assert.Equal(upToDate, f.Assets.IsTemporaryResourceUpToDate(Url, 2));
        Assert.Equal(hasPath ? Path.Combine(f.Data, Name + ".mp4") : null, f.Assets.GetCachedTemporaryResourcePath(Url));
        if (warning is null)
        {
            Assert.Empty(f.Warnings);
        }
        else
        {
            Assert.Contains(f.Warnings, w => w.Contains(warning, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("no sidecar", false, null)]
    [InlineData("data missing", false, null)]
    [InlineData("lower", false, null)]
    [InlineData("higher", true, "Cached resource 'AssetBundles/poster.png' version is higher than required. It can cause unexpected error in future updates.")]
    [InlineData("equal", true, null)]
    [InlineData("corrupt sidecar", false, "Checking version of file AssetBundles/poster, but it does not exist!")]
    public void A_configured_variant_is_up_to_date_by_its_sidecar(string state, bool upToDate, string? warning)
    {
        // The required version comes from the configuration here, while the temporary case passes
        // it with each call.
        using var f = new AssetsFixture("""[{"identifier": "poster", "defaultVariant": {"serverRelativePath": "poster.png", "requiredVersion": 2}}]""");
        f.Start();
        if (state != "data missing")
        {
            f.WriteData("AssetBundles/poster.png", [1]);
        }

        var sidecar = state switch
        {
            "no sidecar" => null,
            "lower" => AssetsFixture.Sidecar(1, "image/png", ".png"),
            "higher" => AssetsFixture.Sidecar(3, "image/png", ".png"),
            "corrupt sidecar" => "[1, 2",
            _ => AssetsFixture.Sidecar(2, "image/png", ".png"),
        };
        if (sidecar is not null)
        {
            f.WriteData("AssetBundles/poster.meta", sidecar);
        }

        Assert.Equal(upToDate, f.Assets.IsResourceUpToDate("poster"));
        // Only an expected warning is checked; a null says nothing about other warnings.
        if (warning is not null)
        {
            Assert.Contains(warning, f.Warnings);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_removes_what_is_unconfigured_unused_or_unfinished_and_nothing_without_a_sidecar(bool posterCached)
    {
        using var f = new AssetsFixture("""[{"identifier": "poster", "defaultVariant": {"serverRelativePath": "poster.png"}}]""", "\"temporaryResourcesRetention\": 7,");
        var days = (int d) => DateTime.UtcNow.AddDays(-d);
        // Each row gives a path, its text, the last access (null leaves the time of writing) and
        // whether it must survive. With 7 days of retention, a file read 8 days ago goes together
        // with its sidecar and one read yesterday stays. Data without a readable, acceptable
        // sidecar stays even after 30 days, while a sidecar without data and unfinished ".part"
        // and ".tmp" files go.
        var files = new (string Path, string Text, DateTime? Accessed, bool Kept)[]
        {
            ("Temp/old_1.mp4", "x", days(8), false),
            ("Temp/old_1.meta", AssetsFixture.Sidecar(1, "video/mp4", ".mp4"), null, false),
            ("Temp/fresh_2.png", "x", days(1), true),
            ("Temp/fresh_2.meta", AssetsFixture.Sidecar(1, "image/png", ".png"), null, true),
            ("Temp/lonely_3.meta", AssetsFixture.Sidecar(1, null, ""), null, false),
            ("Temp/orphan_4.mp4", "x", days(30), true),
            ("Temp/clip_5.1a2b3c4d.part", "half a clip", null, false),
            ("Temp/corrupt_6", "x", days(30), true),
            ("Temp/corrupt_6.meta", "{not json", null, true),
            ("Temp/tampered_7", "x", days(30), true),
            ("Temp/tampered_7.meta", AssetsFixture.Sidecar(1, "video/mp4", "/../../x"), null, true),
            ("x", "outside the cache", days(30), true),
            ("AssetBundles/gone/deep/file.png", "x", null, false),
            ("AssetBundles/gone/deep/file.meta", AssetsFixture.Sidecar(1, "image/png", ".png"), null, false),
            ("AssetBundles/.poster.meta.0a1b2c3d.tmp", "{", null, false),
        };
        // Without the poster nothing under "AssetBundles" is configured, so the folder itself must
        // disappear too; with it, the folder and both poster files stay.
        if (posterCached)
        {
            files = [.. files, ("AssetBundles/poster.png", "x", null, true), ("AssetBundles/poster.meta", AssetsFixture.Sidecar(1, "image/png", ".png"), null, true)];
        }

        foreach (var (path, text, accessed, _) in files)
        {
            var full = f.WriteData(path, text);
            if (accessed is { } time)
            {
                // Set after the write, which would otherwise leave a fresh access time.
                File.SetLastAccessTimeUtc(full, time);
            }
        }

        f.Start();

        // The path is passed as the message, so a failure names the file that was wrongly kept or
        // removed.
        Assert.All(files, file => Assert.True(File.Exists(Path.Combine(f.Data, file.Path)) == file.Kept, file.Path));
        Assert.False(Directory.Exists(Path.Combine(f.Data, "AssetBundles/gone")));
        Assert.Equal(posterCached, Directory.Exists(Path.Combine(f.Data, "AssetBundles")));
        Assert.Contains("Removed undefined assets resource from the cache: AssetBundles/gone/deep/file.png", f.Infos);
        Assert.Contains("Removed unused assets temporary file from the cache: Temp/old_1.mp4", f.Infos);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Links_inside_the_cache_lead_the_clean_up_nowhere_outside_it()
    {
        using var outside = new Gloamery.EngineKit.ScratchFolder("assets-outside");
        var precious = outside.Write("deep/file.png", "precious");
        outside.Write("deep/file.meta", AssetsFixture.Sidecar(1, "image/png", ".png"));
        var target = outside.Write("clip.mp4", "precious");
        // Makes the target look long unused, so that a clean-up judging the link by its target's
        // age has a reason to remove it.
        File.SetLastAccessTimeUtc(target, DateTime.UtcNow.AddDays(-30));
        using var f = new AssetsFixture();
        Directory.CreateDirectory(Path.Combine(f.Data, "AssetBundles"));
        // No resource is configured in this fixture, so a clean-up that walked through the link
        // would find the files behind it undefined and delete them.
        Directory.CreateSymbolicLink(Path.Combine(f.Data, "AssetBundles/linked"), Path.Combine(outside.Root, "deep"));
        Directory.CreateDirectory(Path.Combine(f.Data, "Temp"));
        File.CreateSymbolicLink(Path.Combine(f.Data, "Temp/link_1.mp4"), target);
        f.WriteData("Temp/link_1.meta", AssetsFixture.Sidecar(1, "video/mp4", ".mp4"));

        f.Start();

        Assert.Equal("precious", File.ReadAllText(precious));
        Assert.True(File.Exists(Path.Combine(outside.Root, "deep/file.meta")));
        Assert.Equal("precious", File.ReadAllText(target));
    }

    [Fact]
    public void A_sidecar_pointing_outside_the_cache_touches_nothing_there()
    {
        using var f = new AssetsFixture();
        var url = "/creatives/escape.mp4";
        var outside = f.WriteData("x", "precious");
        f.Start();
        var name = "Temp/escape_" + UrlHash.AbsoluteText(UrlHash.Compute(f.Url(url)));
        // Joined to the name, this extension leads out of the cache: "Temp/escape_HASH/../../x"
        // comes down to "x" in the data directory, the very file written above. It is written
        // after Start, so the clean-up has not seen it.
        f.WriteData(name + ".meta", AssetsFixture.Sidecar(5, "video/mp4", "/../../x"));

        Assert.Null(f.Assets.GetCachedTemporaryResourcePath(f.Url(url)));
        // Version 5 would satisfy the required 1, so the refusal comes from the extension and not
        // from the version.
        Assert.False(f.Assets.IsTemporaryResourceUpToDate(f.Url(url), 1));
        f.Assets.DeleteTemporaryResource(f.Url(url));
        Assert.Equal("precious", File.ReadAllText(outside));

        // Written again so that the download also meets the crafted sidecar, whatever the delete
        // did to the first one.
        f.WriteData(name + ".meta", AssetsFixture.Sidecar(5, "video/mp4", "/../../x"));
        f.Serve(url, [1, 2], "video/mp4");
        IAssetFileDownloadRequest? done = null;
        // Both callbacks store the request, so the wait ends on failure as well, and IsSuccessful
        // then tells the two apart.
        f.Assets.DownloadTemporaryResource(f.Url(url), 1, null, r => done = r, r => done = r);
        f.StepUntil(() => done is not null);

        Assert.True(done!.IsSuccessful);
        // The destination ends in ".mp4", so the old sidecar's extension had no part in choosing
        // it.
        Assert.Equal(Path.Combine(f.Data, name + ".mp4"), done.DestinationPath);
        Assert.Equal("precious", File.ReadAllText(outside));
    }
}
