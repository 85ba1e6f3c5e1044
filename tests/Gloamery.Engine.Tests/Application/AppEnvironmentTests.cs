/*
 * Checks how the running game hands web addresses to the desktop and what it reports about its
 * folders, version and frame rate. The address tests go in at two levels: through
 * AppEnvironment.OpenUrl with a recording launcher in place of the real one, and straight into
 * XdgOpenLauncher with a missing program or a small shell script as the opener. Tests that go
 * through AppEnvironment start a host from the scratch folder first, and the log capture is opened
 * before the call whose errors are counted.
 */
using Gloamery.EngineKit;
using Xunit;

namespace Gloamery.Engine.Tests.Application;

public sealed class AppEnvironmentTests : IDisposable
{
    private readonly IoScratch scratch = new();

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// Acceptance goes by scheme, in any letter case, and an address without one is refused, as
    /// "--help" is, which a program would read as an option. The row with a line break is refused
    /// although it starts with https, while a plain space is accepted and escaped.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy?lang=en", true)]
    [InlineData("http://127.0.0.1:8080/a b", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("https://example.org/\n; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_reach_the_launcher_as_one_argument(string? url, bool opened)
    {
        using var log = new LogCapture();
        using var host = scratch.StartHost();
        var launcher = new RecordingLauncher();
        // The recorder has to be in place before OpenUrl is called, or an accepted row would go to
        // the module's own launcher and the count below would stay at zero.
        host.Runtime.GetModule<AppEnvironmentModule>().UrlLauncher = launcher;

        Assert.Equal(opened, AppEnvironment.OpenUrl(url));

        // Each row ends in exactly one of two ways: one launch and no refusal logged, or no launch
        // and one refusal.
        Assert.Equal(opened ? 1 : 0, launcher.Opened.Count);
        Assert.Equal(opened ? 0 : 1, log.Errors.Count(e => e.StartsWith("OpenUrl refused", StringComparison.Ordinal)));
        if (opened)
        {
            // AbsoluteUri is the escaped form, so "a b" arrives as "a%20b" and cannot be split
            // into two arguments.
            Assert.DoesNotContain(' ', launcher.Opened[0].AbsoluteUri);
        }
    }

    [Fact]
    public void A_missing_opener_program_is_a_logged_false()
    {
        using var log = new LogCapture();
        var launcher = new XdgOpenLauncher { Program = "/nonexistent/gloamery-opener" };

        // A program that cannot be started is known at once, so Launch itself returns false and
        // the error is already logged when it does.
        Assert.False(launcher.Launch(new Uri("https://example.org/")));
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData(3, "exit code 3 (no program on this desktop opens such addresses)")]
    [InlineData(4, "exit code 4 (the program it chose failed)")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void An_opener_that_ends_failing_is_logged_after_the_address_was_handed_over(int exitCode, string logged)
    {
        using var log = new LogCapture();
        var opener = Path.Combine(scratch.Root, $"opener-{exitCode}");
        // Like a shell's redirection, the opener makes its file before it writes to it, and it lingers
        // there a little, so what it took is whole only once it has ended.
        File.WriteAllText(opener, $"#!/bin/sh\n{{ sleep 0.2; echo \"$1\"; }} > \"$0.took\"\nexit {exitCode}\n");
        // WriteAllText gives the script no execute permission, and without it the launcher could
        // not start it by its path.
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
        var launcher = new XdgOpenLauncher { Program = opener };

        // True means only that the opener was started. The script goes on to exit with 3 or 4,
        // which Launch does not wait to learn.
        Assert.True(launcher.Launch(new Uri("https://example.org/a b")));

        // The failure is logged once the opener has ended: only then is what it wrote whole.
        const string Prefix = "Could not open https://example.org/a%20b: ";
        HostWaits.Until(() => log.Errors.Any(e => e.StartsWith(Prefix, StringComparison.Ordinal)), "the opener's failure logged");
        var error = Assert.Single(log.Errors, e => e.StartsWith(Prefix, StringComparison.Ordinal));
        Assert.EndsWith(logged + ".", error, StringComparison.Ordinal);
        // The script writes its first argument to its own path plus ".took", so this reads back
        // the exact address the opener was given.
        Assert.Equal("https://example.org/a%20b", File.ReadAllText(opener + ".took").Trim());
    }

    // A link's query may carry a click's token (a store page's referrer): the failure names the page only.
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void An_opener_failure_names_the_address_without_its_query()
    {
        using var log = new LogCapture();
        var address = new Uri("https://store.example/store/apps/details?id=com.example&referrer=click_token%3DT0KEN-1234");
        var failing = Path.Combine(scratch.Root, "opener-fails");
        File.WriteAllText(failing, "#!/bin/sh\necho \"$1\" > \"$0.took\"\nexit 3\n");
        File.SetUnixFileMode(failing, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);

        // Both ways of failing are driven with the same address: one error is logged before Launch
        // returns, the other after the script exits. That is why the wait below is for two.
        Assert.False(new XdgOpenLauncher { Program = "/nonexistent/gloamery-opener" }.Launch(address));
        Assert.True(new XdgOpenLauncher { Program = failing }.Launch(address));
        HostWaits.Until(() => log.Errors.Count == 2, "the opener's failure logged");

        // The opener still gets the whole address with its query, as only the logged text is
        // shortened.
        Assert.Equal(address.AbsoluteUri, File.ReadAllText(failing + ".took").Trim());
        Assert.All(log.Errors, e => Assert.StartsWith("Could not open https://store.example/store/apps/details?…: ", e, StringComparison.Ordinal));
        Assert.All(log.Errors, e => Assert.DoesNotContain("T0KEN", e, StringComparison.Ordinal));
    }

    [Fact]
    public void Paths_come_from_the_options_and_exist()
    {
        using var host = scratch.StartHost();

        Assert.Equal(scratch.Content, AppEnvironment.DataPath);
        Assert.Equal(scratch.Data, AppEnvironment.PersistentDataPath);
        Assert.Equal(Path.Combine(scratch.Content, "StreamingAssets"), AppEnvironment.StreamingAssetsPath);
        Assert.True(Directory.Exists(AppEnvironment.CachePath));
        Assert.True(Directory.Exists(AppEnvironment.ConfigPath));
        // The version starts with two dotted numbers and carries no "+" suffix, the place where
        // build metadata is put.
        Assert.Matches(@"^\d+\.\d+", AppEnvironment.Version);
        Assert.DoesNotContain('+', AppEnvironment.Version);
    }

    [Fact]
    public void The_frame_rate_wish_reports_changes_and_non_positive_means_the_host_default()
    {
        using var host = scratch.StartHost();
        var seen = new List<int>();
        host.Runtime.GetModule<AppEnvironmentModule>().TargetFrameRateChanged += seen.Add;

        // With nothing set the wish reads -1. Setting 30 twice reports one change, and 0 is turned
        // into -1 before it is reported, so the handler sees 30 and then -1.
        Assert.Equal(-1, AppEnvironment.TargetFrameRate);
        AppEnvironment.TargetFrameRate = 30;
        AppEnvironment.TargetFrameRate = 30;
        AppEnvironment.TargetFrameRate = 0;

        Assert.Equal([30, -1], seen);
    }

    /// <summary>
    /// Keeps what it is given and answers true, so OpenUrl's result in the test depends on its own
    /// check of the address and not on a desktop.
    /// </summary>
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<Uri> Opened { get; } = [];

        public bool Launch(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }
}
