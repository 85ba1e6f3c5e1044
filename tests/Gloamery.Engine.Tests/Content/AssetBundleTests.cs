/*
 * Checks loading a zip archive as an asset bundle: its name, its typed entries, the rule of one
 * loaded bundle per name, and the ways a load can fail or be given up. A load is started from a
 * file in the scratch folder and finishes only as the host is stepped, which the Load helper does
 * until it is done. Loaded bundles are held in a list shared by the whole process, so tests check
 * that list as well as the load's own result.
 */
using System.Text.Json.Nodes;
using Gloamery.Engine.Content;
using Gloamery.Engine.Rendering;
using Gloamery.EngineKit;
using Xunit;

namespace Gloamery.Engine.Tests.Content;

public sealed class AssetBundleTests : IDisposable
{
    private readonly IoScratch scratch = new();
    private readonly HeadlessHost host;
    private readonly MemoryLogSink log = new();

    public AssetBundleTests()
    {
        // The host is started before the sink is added, and Dispose undoes these steps in reverse,
        // so the host is gone before the scratch folder it was started from.
        host = scratch.StartHost();
        EngineLog.AddSink(log);
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(log);
        host.Dispose();
        scratch.Dispose();
    }

    [Fact]
    public void A_bundle_takes_its_name_from_the_manifest_and_types_its_entries_by_extension()
    {
        var load = Load("pack.zip", TestAssets.Bundle("ghost-pack",
            ("Sprites/ghost.png", TestAssets.Png), ("Texts/hello.txt", "boo"u8.ToArray()), ("Data/level.json", """{"stage": 3}"""u8.ToArray()),
            ("Sprites/odd.bmp", TestAssets.Bmp)));

        var bundle = load.AssetBundle!;
        Assert.Equal("ghost-pack", bundle.Name);
        Assert.Equal(1f, load.Progress);
        // Names come without their extension and in sorted order, not in the archive's order, and
        // the manifest is not listed as an asset.
        Assert.Equal(["Data/level", "Sprites/ghost", "Sprites/odd", "Texts/hello"], bundle.GetAllAssetNames());
        var texture = bundle.LoadAsset<TextureRef>("Sprites/ghost")!;
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // Asking again gives the same object, so a texture is shared between its callers.
        Assert.Same(texture, bundle.LoadAsset<TextureRef>("Sprites/ghost"));
        Assert.Equal("boo", bundle.LoadAsset<string>("Texts/hello"));
        Assert.Equal(3, (int)bundle.LoadAsset<JsonNode>("Data/level")!["stage"]!);
        // Asking for a type the entry does not have gives null and does not throw. The .bmp entry
        // is no texture here, but its raw bytes can still be had.
        Assert.Null(bundle.LoadAsset<TextureRef>("Texts/hello"));
        Assert.Null(bundle.LoadAsset<TextureRef>("Sprites/odd"));
        Assert.Equal(TestAssets.Bmp, bundle.LoadAsset<byte[]>("Sprites/odd"));
        Assert.Equal([bundle], AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void One_bundle_of_a_name_is_loaded_at_a_time()
    {
        var first = Load("a.zip", TestAssets.Bundle("pack")).AssetBundle!;

        var second = Load("b.zip", TestAssets.Bundle("pack"));
        Assert.Null(second.AssetBundle);
        Assert.Contains("already loaded", second.Error, StringComparison.Ordinal);

        // Unloading frees the name, so the same bundle that was refused above now loads.
        first.Unload(false);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal("pack", Load("b.zip", TestAssets.Bundle("pack")).AssetBundle!.Name);
    }

    [Theory]
    [InlineData("no manifest")]
    [InlineData("nameless manifest")]
    [InlineData("not an archive")]
    [InlineData("missing file")]
    public void A_file_that_is_no_bundle_loads_nothing_and_says_why(string kind)
    {
        // A null here makes Load write no file, which is the "missing file" case. The nameless
        // case supplies its own bundle.json, so a manifest is there but gives no name.
        byte[]? data = kind switch
        {
            "no manifest" => TestAssets.Bundle(null, ("a.txt", "x"u8.ToArray())),
            "nameless manifest" => TestAssets.Bundle(null, ("bundle.json", """{"title": "pack"}"""u8.ToArray())),
            "not an archive" => TestAssets.Html,
            _ => null,
        };

        var load = Load("odd.zip", data);

        // A failed load still finishes, so code waiting on IsDone does not hang, and the logged
        // error names the file.
        Assert.True(load.IsDone);
        Assert.Null(load.AssetBundle);
        Assert.False(string.IsNullOrEmpty(load.Error));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("odd.zip", StringComparison.Ordinal));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void An_abandoned_load_never_registers_its_bundle()
    {
        var path = Path.Combine(scratch.Data, "late.zip");
        File.WriteAllBytes(path, TestAssets.Bundle("late"));
        var load = AssetBundle.LoadFromFileAsync(path);

        // The file is a good bundle, so giving up the load is the only reason for the null below.
        // The load still has to be stepped until it is done.
        load.Abandon();
        host.StepUntilIo(() => load.IsDone);

        Assert.Null(load.AssetBundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    private AssetBundleLoad Load(string name, byte[]? data)
    {
        var path = Path.Combine(scratch.Data, name);
        if (data is not null)
        {
            File.WriteAllBytes(path, data);
        }

        var load = AssetBundle.LoadFromFileAsync(path);
        // The load is not done when the call returns, even for a missing file, so callers must
        // step the host before they read its result.
        Assert.False(load.IsDone);
        host.StepUntilIo(() => load.IsDone);
        return load;
    }
}
