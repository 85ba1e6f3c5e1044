/*
 * Checks the redirect rule at two levels. Real requests go to a loopback server whose "/to?" path
 * redirects to whatever address follows the question mark, and the outcome is read from the error
 * kind, the message, the log and the requests the server saw. The rule itself,
 * AddressKinds.RedirectRefusal, is also called directly with lists of addresses, which covers
 * origins a loopback server cannot have. The request tests depend on the connect filter that the
 * static constructor sets before the first of them runs.
 */
using System.Net;
using Gloamery.Engine.Net;
using Gloamery.EngineKit.Net;
using Xunit;

namespace Gloamery.Engine.Tests.Net;

/// <summary>
/// Where a server's redirect may send a request: a loopback server may send it on to loopback, but
/// not into a private, link-local or otherwise local network, and nothing is sent there. This
/// process connects to loopback only, so even a redirect the check wrongly let through could not
/// reach another address: it would fail as a network error instead of a refusal.
/// </summary>
public sealed class RedirectTargetTests : IDisposable
{
    private readonly IoScratch scratch = new();
    private readonly LoopbackHttpServer server;

    /// <summary>
    /// The filter is static and is not put back, so other tests in the same process that use Http
    /// run under it too. A static constructor runs once, before the first instance is made.
    /// </summary>
    static RedirectTargetTests() => Http.ConnectFilter = IPAddress.IsLoopback;

    public RedirectTargetTests()
    {
        // Paths other than "/to?" answer with method and path, so "GET /end" in a response proves
        // that the redirect was followed back to this server.
        server = new LoopbackHttpServer(request => request.Path.StartsWith("/to?", StringComparison.Ordinal)
            ? new Reply(302, "", new() { ["Location"] = request.Path["/to?".Length..] })
            : new Reply(200, $"{request.Method} {request.Path}"));
    }

    /// <summary>
    /// The port is known only once the server runs, while theory data is static; the data therefore
    /// carries "{port}" and the tests fill it in.
    /// </summary>
    private string Port => server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        server.Dispose();
        scratch.Dispose();
    }

    public static TheoryData<string, string> LocalTargets => new()
    {
        { "http://10.0.0.1/creative.mp4", "10.0.0.1 is a private address" },
        { "http://172.16.0.9/", "172.16.0.9 is a private address" },
        { "http://172.31.255.254/", "172.31.255.254 is a private address" },
        { "http://192.168.1.20:8080/x", "192.168.1.20 is a private address" },
        { "http://100.64.0.1/", "100.64.0.1 is a private address" },
        { "http://169.254.169.254/latest/meta-data/", "169.254.169.254 is a link-local address" },
        { "http://0.0.0.0:{port}/end", "0.0.0.0 is an unspecified address" },
        { "http://224.0.0.251/", "224.0.0.251 is a reserved address" },
        { "http://[fe80::1]/", "fe80::1 is a link-local address" },
        { "http://[fd12:3456::1]/", "fd12:3456::1 is a private address" },
        { "http://[::ffff:10.0.0.1]/", "::ffff:10.0.0.1 is a private address" },
        { "http://[64:ff9b::c0a8:101]/", "64:ff9b::c0a8:101 is a private address" },
    };

    [Theory]
    [MemberData(nameof(LocalTargets))]
    public async Task A_loopback_server_cannot_send_a_request_or_a_download_into_a_local_network(string target, string why)
    {
        using var log = new LogCapture();
        target = target.Replace("{port}", Port, StringComparison.Ordinal);
        var url = server.Url("/to?" + target);
        var destination = Path.Combine(scratch.Data, "creative.mp4");

        var response = await Http.GetAsync(url);
        var download = await Http.DownloadAsync(HttpRequest.Get(url), destination);

        var expected = why + " and the redirect came from a loopback address";
        // The status remains 302 because the redirect answer itself arrived; only the next step
        // was refused.
        Assert.Equal((HttpErrorKind.Redirect, 302), (response.Error, response.StatusCode));
        Assert.EndsWith(expected, response.ErrorMessage, StringComparison.Ordinal);
        Assert.Equal((HttpErrorKind.Redirect, 302), (download.Error, download.StatusCode));
        Assert.False(File.Exists(destination));
        // One request from the get and one from the download: the refused target added none here.
        Assert.Equal(2, server.Seen.Count);

        // One line for each refusal, naming both ends.
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("refused a redirect", StringComparison.Ordinal)));
        // Going through Uri gives the target the normalised spelling that the log line uses.
        var to = WebAddress.ForLog(new Uri(target).ToString());
        Assert.All(log.Warnings, w => Assert.Equal($"Web request to \"{WebAddress.ForLog(url)}\" refused a redirect to \"{to}\": {expected}.", w));
    }

    /// <summary>
    /// The last case is loopback written as an IPv4-mapped IPv6 address and must count as the same
    /// kind as 127.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("http://localhost:{port}/end")]
    [InlineData("http://127.0.0.1:{port}/end")]
    [InlineData("http://[::ffff:127.0.0.1]:{port}/end")]
    public async Task A_loopback_server_may_send_a_request_on_to_loopback(string target)
    {
        using var log = new LogCapture();

        var response = await Http.GetAsync(server.Url("/to?" + target.Replace("{port}", Port, StringComparison.Ordinal)));

        Assert.True(response.IsSuccess, response.ErrorMessage);
        Assert.Equal("GET /end", response.Text);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData("http://172.32.0.1/")]
    [InlineData("http://100.128.0.1/")]
    [InlineData("http://192.0.2.7/")]
    public async Task A_redirect_to_a_public_address_is_followed(string target)
    {
        // The check lets it through; only this test process's loopback rule stops the connection.
        var response = await Http.GetAsync(server.Url("/to?" + target));

        // The error kind tells the two stops apart: Redirect would mean the address check refused,
        // Network means it passed and the connect filter stepped in.
        Assert.Equal(HttpErrorKind.Network, response.Error);
        Assert.Contains("are not allowed here", response.ErrorMessage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Columns are origin addresses, target addresses and the refusal, null when allowed. A public
    /// target is open to any origin, a local one only to an origin wholly of its kind. One bad
    /// target address refuses the whole list, and an empty origin list counts as public.
    /// </summary>
    public static TheoryData<string[], string[], string?> Rules => new()
    {
        { ["127.0.0.1"], ["127.0.0.5", "::1"], null },
        { ["127.0.0.1"], ["10.0.0.1"], "10.0.0.1 is a private address and the redirect came from a loopback address" },
        { ["203.0.113.9"], ["10.0.0.1"], "10.0.0.1 is a private address and the redirect came from a public address" },
        { ["203.0.113.9"], ["198.51.100.4"], null },
        { ["127.0.0.1"], ["198.51.100.4"], null },
        { ["10.1.2.3"], ["192.168.0.2", "fd00::2"], null },
        { ["169.254.1.1"], ["fe80::9"], null },
        { ["10.1.2.3"], ["169.254.169.254"], "169.254.169.254 is a link-local address and the redirect came from a private address" },
        { ["203.0.113.9", "10.1.2.3"], ["10.1.2.4"], "10.1.2.4 is a private address and the redirect came from addresses of several kinds" },
        { ["203.0.113.9"], ["198.51.100.4", "192.168.7.7"], "192.168.7.7 is a private address and the redirect came from a public address" },
        { [], ["127.0.0.1"], "127.0.0.1 is a loopback address and the redirect came from a public address" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_local_target_needs_a_redirect_from_its_own_kind_of_address(string[] origin, string[] target, string? refusal)
    {
        Assert.Equal(refusal, AddressKinds.RedirectRefusal(origin.Select(IPAddress.Parse).ToList(), target.Select(IPAddress.Parse).ToList()));
    }
}
