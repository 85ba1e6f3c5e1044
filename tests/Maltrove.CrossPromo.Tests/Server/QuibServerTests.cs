/*
 * Runs real HTTP requests through one HttpClient against a QuibServerHost started in the same
 * process. xUnit builds a new instance of the class for each case and awaits InitializeAsync
 * first, so scenario settings and recorded requests don't carry over between cases. The tests read
 * results both over HTTP and straight from the server object, which exposes its scenario and its
 * request log.
 */
using System.Net;
using Gloamery.Tools.QuibServer;

namespace Maltrove.CrossPromo.Tests.Server;

/// <summary>The local Quib server itself: files with exact content types, nothing outside its folder, the control endpoint.</summary>
public sealed class QuibServerTests : IAsyncLifetime
{
    /// <summary>
    /// Redirects are left unfollowed so that each status checked is the server's own first answer.
    /// </summary>
    private readonly HttpClient client = new(new HttpClientHandler { AllowAutoRedirect = false });
    private QuibServerHost server = null!;

    public async Task InitializeAsync() => server = await QuibServerHost.StartAsync();

    public async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
    }

    [Theory]
    [InlineData("/cdn/videos/moonmoths.mp4", "video/mp4")]
    [InlineData("/cdn/banners/moonmoths_320x50.png", "image/png")]
    [InlineData("/cdn/host/banner.html", "text/html")]
    public async Task Creative_files_come_with_their_exact_content_type(string path, string type)
    {
        using var response = await client.GetAsync(server.BaseUrl + path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType!.ToString());
    }

    [Theory]
    [InlineData("/cdn/../QuibServer.dll")]
    [InlineData("/cdn/%2e%2e/QuibServer.dll")]
    [InlineData("/cdn/videos/none.mp4")]
    public async Task Nothing_outside_the_creatives_is_served(string path)
    {
        using var response = await client.GetAsync(server.BaseUrl + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task The_control_endpoint_sets_the_scenario_and_refuses_unknown_settings()
    {
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl, StringComparison.Ordinal);
        // The queue setting is a list used up one status per queue request, while event is a
        // single status that stays readable on Scenario.
        using var ok = await client.PostAsync(server.BaseUrl + "/control/scenario?queue=503,204&event=500", null);
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        using var bad = await client.PostAsync(server.BaseUrl + "/control/scenario?colour=red", null);
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);

        using var first = await client.PostAsync(server.BaseUrl + "/api/queue", new StringContent("{}"));
        using var second = await client.PostAsync(server.BaseUrl + "/api/queue", new StringContent("{}"));
        using var third = await client.PostAsync(server.BaseUrl + "/api/queue", new StringContent("{\"ad_units\":[\"video\"]}"));
        // The list gives 503, then 204; with it used up, the third request gets the normal 200 and
        // a body for the unit it asked for. The refused colour setting in between did not disturb
        // the list.
        Assert.Equal([HttpStatusCode.ServiceUnavailable, HttpStatusCode.NoContent, HttpStatusCode.OK], new[] { first.StatusCode, second.StatusCode, third.StatusCode });
        Assert.Equal(500, server.Scenario.EventStatus);
        Assert.Contains("\"video\":[{", await third.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        var listed = await client.GetStringAsync(server.BaseUrl + "/control/requests");
        Assert.Contains("\"/api/queue\"", listed, StringComparison.Ordinal);
        // Requests answered with a scripted failure are logged too, hence 3 and not 1.
        Assert.Equal(3, server.RequestsTo("/api/queue").Count);
    }
}
