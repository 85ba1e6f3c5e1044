/*
 * Checks how `Resources` turns a path into a file under the content folder and hands it out as
 * text, bytes, JSON, textures, sprites or sounds. A test writes files into an `IoScratch` folder,
 * starts a host on it and then calls the static `Resources` methods. Where errors matter, a
 * `LogCapture` is opened before the host, so `using` disposes it after the host. Three outcomes
 * are kept apart: a plain miss is null without an error, a refused or malformed file is null with
 * one, and a caller's mistake is an exception.
 */
using System.Text.Json.Nodes;
using Gloamery.Engine.Audio;
using Gloamery.Engine.Content;
using Gloamery.Engine.Rendering;
using Gloamery.EngineKit;
using Xunit;

namespace Gloamery.Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so theory rows don't share files.
    /// </summary>
    private readonly IoScratch scratch = new();

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// A request may omit the extension, use backslashes, or carry `./` and doubled slashes:
    /// `./Texts//table` finds `Texts/table.txt`. An extension already present is not added twice.
    /// </summary>
    [Theory]
    [InlineData("Core/config", "Core/config.json")]
    [InlineData("Levels/E1/Level1", "Levels/E1/Level1.json")]
    [InlineData("Levels/E1/Level1.json", "Levels/E1/Level1.json")]
    [InlineData("Levels\\E1\\Level1", "Levels/E1/Level1.json")]
    [InlineData("./Texts//table", "Texts/table.txt")]
    [InlineData("Android/AndroidConfiguration", "Android/AndroidConfiguration.plist")]
    public void Paths_without_extension_find_the_file_the_system_means(string path, string file)
    {
        // The text names its own file, so the comparison proves which file was read.
        scratch.WriteContent(file, "content of " + file);
        using var host = scratch.StartHost();

        Assert.Equal("content of " + file, Resources.LoadText(path));
        Assert.True(Resources.Exists(path));
    }

    [Fact]
    public void Json_allows_comments_and_trailing_commas_and_bytes_come_whole()
    {
        scratch.WriteContent("Core/config.json", "// framework settings\n{ \"logger\": { \"level\": 2, }, }");
        // 255 can't occur in UTF-8, so a detour through text decoding would change these bytes.
        var bytes = new byte[] { 0, 255, 10, 13 };
        File.WriteAllBytes(Path.Combine(scratch.Content, "blob.bytes"), bytes);
        using var host = scratch.StartHost();

        var config = Resources.Load<JsonNode>("Core/config");
        Assert.Equal(2, (int)config!["logger"]!["level"]!);
        Assert.Equal(bytes, Resources.Load<byte[]>("blob"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Core/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("\\etc\\passwd")]
    [InlineData("")]
    [InlineData("Core/\0config")]
    public void Paths_that_leave_the_content_folder_are_refused_and_logged(string path)
    {
        // Gives the climbing rows a real file to aim at. The log check at the end tells a refusal
        // from a plain miss, which logs no error.
        File.WriteAllText(Path.Combine(scratch.Root, "outside.json"), "secret");
        using var log = new LogCapture();
        using var host = scratch.StartHost();

        Assert.Null(Resources.LoadText(path));
        Assert.Null(Resources.Load<byte[]>(path));
        Assert.False(Resources.Exists(path));
        Assert.Contains(log.Errors, e => e.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_symbolic_link_that_leads_out_of_the_content_folder_is_refused()
    {
        var outside = Path.Combine(scratch.Root, "elsewhere");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        Directory.CreateSymbolicLink(Path.Combine(scratch.Content, "Linked"), outside);
        File.CreateSymbolicLink(Path.Combine(scratch.Content, "direct.txt"), Path.Combine(outside, "secret.txt"));
        scratch.WriteContent("Inner/real.txt", "inside");
        // This link ends inside the content folder and must load: what counts is where a link
        // leads, not that it is one.
        File.CreateSymbolicLink(Path.Combine(scratch.Content, "alias.txt"), Path.Combine(scratch.Content, "Inner/real.txt"));
        using var log = new LogCapture();
        using var host = scratch.StartHost();

        Assert.Null(Resources.LoadText("Linked/secret"));
        Assert.Null(Resources.LoadText("direct"));
        // One error for each of the two refused links.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("outside the content folder", StringComparison.Ordinal)));
        Assert.Equal("inside", Resources.LoadText("alias"));
    }

    [Fact]
    public void Missing_resources_are_null_and_malformed_json_is_a_logged_null()
    {
        scratch.WriteContent("Broken.json", "{ \"a\": ");
        using var log = new LogCapture();
        using var host = scratch.StartHost();

        Assert.Null(Resources.LoadText("Nothing/here"));
        Assert.False(Resources.Exists("Nothing/here"));
        // As patterns, `Brok*` and `Broke?` would both match `Broken.json`; they have to be taken
        // literally.
        Assert.False(Resources.Exists("Brok*"));
        Assert.Null(Resources.Load<byte[]>("Broke?"));
        // Has to come before the broken file is loaded, because that load does log an error.
        Assert.Empty(log.Errors);

        Assert.Null(Resources.Load<JsonNode>("Broken"));
        Assert.Contains(log.Errors, e => e.Contains("Broken.json is not valid JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void Registered_loaders_get_the_full_path_of_files_with_their_extensions()
    {
        scratch.WriteContent("Sprites/ghost.png", "png bytes");
        // Shares its stem with the image, so only the loader's extensions can decide which of the
        // two is picked.
        scratch.WriteContent("Sprites/ghost.json", "not a sprite");
        using var host = scratch.StartHost();
        var seen = new List<string>();
        Resources.RegisterLoader(path => { seen.Add(path); return new FakeTexture(File.ReadAllText(path)); }, cacheResults: true, ".png", ".jpg");

        var first = Resources.Load<FakeTexture>("Sprites/ghost");
        var second = Resources.Load<FakeTexture>("Sprites/ghost");

        Assert.Equal("png bytes", first!.Data);
        // `Same` rather than `Equal`: `FakeTexture` is a record, so two separate loads would also
        // be equal by value.
        Assert.Same(first, second);
        // A single entry for two loads shows that the second came from the cache.
        Assert.Equal([Path.Combine(scratch.Content, "Sprites/ghost.png")], seen);
        Assert.Null(Resources.Load<FakeTexture>("Sprites/none"));
    }

    [Fact]
    public void Loading_a_type_nobody_registered_says_how_to_fix_it()
    {
        using var host = scratch.StartHost();

        // There is no file `x` either, yet this is an exception and not the null of a missing
        // file.
        var error = Assert.Throws<InvalidOperationException>(() => Resources.Load<FakeTexture>("x"));
        Assert.Contains("RegisterLoader<FakeTexture>", error.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => Resources.RegisterLoader<string>(p => p, ".txt"));
        // An extension must be given with its leading dot.
        Assert.Throws<ArgumentException>(() => Resources.RegisterLoader<FakeTexture>(p => null, "png"));
    }

    [Fact]
    public void An_image_or_sound_read_while_its_file_was_unreadable_is_read_again_once_it_is_whole()
    {
        var wav = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Sounds", "coin.wav"));
        var image = scratch.WriteContent("Sprites/door.png", "");
        var sound = scratch.WriteContent("Sounds/knock.wav", "");
        using var log = new LogCapture();
        using var host = scratch.StartHost();

        // Empty, as a file is for a moment while something writes it anew: drawn as nothing, heard as silence.
        Assert.Equal(0, Resources.Load<Sprite>("Sprites/door")!.Texture.Width);
        Assert.Equal(0, Resources.Load<TextureRef>("Sprites/door")!.Width);
        Assert.Null(Resources.Load<SoundClip>("Sounds/knock")!.FilePath);
        Assert.Contains(log.Errors, e => e.Contains("door.png", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("knock.wav", StringComparison.Ordinal));

        // Both files are rewritten under the running host, so the loads below succeed only if the
        // failed results were not kept.
        File.WriteAllBytes(image, TestAssets.Png);
        File.WriteAllBytes(sound, wav);

        Assert.Equal(4, Resources.Load<Sprite>("Sprites/door")!.Texture.Width);
        Assert.Equal(4, Resources.Load<TextureRef>("Sprites/door")!.Width);
        var clip = Resources.Load<SoundClip>("Sounds/knock")!;
        Assert.Equal(sound, clip.FilePath);
        // Once the file reads properly, the clip is cached like other results.
        Assert.Same(clip, Resources.Load<SoundClip>("Sounds/knock"));
    }

    private sealed record FakeTexture(string Data);
}
