/*
 * Checks which folders the engine picks for content, saved data, cache and configuration, given
 * its options and a set of environment variables. The variables come from a dictionary passed as a
 * lookup function, so the process's own environment plays no part. Options come first, then the
 * engine's own variables, then the XDG ones, then the defaults under HOME.
 */
using Xunit;

namespace Gloamery.Engine.Tests.Application;

public sealed class AppPathSetTests
{
    private static readonly EngineOptions NoOverrides = new() { ContentRoot = "/games/g/content", DataDirectory = "" };

    /// <summary>
    /// Each row holds the variables, then the expected data, cache and config folders. XDG folders
    /// get a "gloamery" subfolder, but GLOAMERY_DATA_DIR is used as it stands, outranks
    /// XDG_DATA_HOME and draws cache and config in beneath it.
    /// </summary>
    public static TheoryData<Dictionary<string, string>, string, string, string> Environments => new()
    {
        {
            new() { ["HOME"] = "/home/p" },
            "/home/p/.local/share/gloamery", "/home/p/.cache/gloamery", "/home/p/.config/gloamery"
        },
        {
            new() { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/x/data", ["XDG_CACHE_HOME"] = "/x/cache", ["XDG_CONFIG_HOME"] = "/x/config" },
            "/x/data/gloamery", "/x/cache/gloamery", "/x/config/gloamery"
        },
        {
            // Relative XDG values are invalid and ignored.
            new() { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "rel/data" },
            "/home/p/.local/share/gloamery", "/home/p/.cache/gloamery", "/home/p/.config/gloamery"
        },
        {
            new() { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/x/data", ["GLOAMERY_DATA_DIR"] = "/tmp/run1" },
            "/tmp/run1", "/tmp/run1/cache", "/tmp/run1/config"
        },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void Writable_directories_follow_xdg_unless_a_data_directory_is_given(
        Dictionary<string, string> environment, string data, string cache, string config)
    {
        // GetValueOrDefault answers null for a missing key, just as reading an unset environment
        // variable does.
        var paths = AppPathSet.Resolve(NoOverrides, environment.GetValueOrDefault);

        Assert.Equal((data, cache, config), (paths.PersistentData, paths.Cache, paths.Config));
        Assert.Equal("/games/g/content", paths.ContentRoot);
        Assert.Equal("/games/g/content/StreamingAssets", paths.StreamingAssets);
    }

    [Fact]
    public void Without_a_setting_the_content_folder_beside_the_executable_is_used()
    {
        var besideExecutable = Path.Combine(AppContext.BaseDirectory, "content");
        // The folder is made first so that there is one to find. With no configured root and a
        // lookup that answers null, the locator has only this place left to take.
        Directory.CreateDirectory(besideExecutable);

        Assert.Equal(Path.GetFullPath(besideExecutable), Gloamery.Engine.Content.ContentRootLocator.Locate(null, _ => null));
    }

    [Fact]
    public void The_options_win_over_the_environment()
    {
        var environment = new Dictionary<string, string> { ["GLOAMERY_DATA_DIR"] = "/tmp/env", ["GLOAMERY_CONTENT"] = "/env/content" };

        var paths = AppPathSet.Resolve(new EngineOptions { ContentRoot = "/opt/content", DataDirectory = "/tmp/opt" }, environment.GetValueOrDefault);
        // The same variables with blank options show that the first result came from the options
        // and that a blank option counts as not given.
        var fromEnvironment = AppPathSet.Resolve(new EngineOptions { ContentRoot = "", DataDirectory = "" }, environment.GetValueOrDefault);

        Assert.Equal(("/opt/content", "/tmp/opt"), (paths.ContentRoot, paths.PersistentData));
        Assert.Equal(("/env/content", "/tmp/env"), (fromEnvironment.ContentRoot, fromEnvironment.PersistentData));
    }
}
