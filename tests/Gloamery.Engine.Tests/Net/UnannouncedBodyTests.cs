using Gloamery.Engine.Net;
using Gloamery.EngineKit.Net;
using Xunit;

namespace Gloamery.Engine.Tests.Net;

/// <summary>
/// An answer kept in memory whose server announces no length (the body ends when the connection
/// closes): it is read whole up to the request's limit and cut off past it, so a server that streams
/// without end cannot fill the memory.
/// </summary>
public sealed class UnannouncedBodyTests : IDisposable
{
    private const long Limit = 1024 * 1024;

    private readonly LoopbackHttpServer server = new(request =>
        new Reply(200) { StreamLength = long.Parse(request.Path[1..], System.Globalization.CultureInfo.InvariantCulture) });

    public void Dispose() => server.Dispose();

    [Theory]
    [InlineData(Limit - 1, HttpErrorKind.None)]
    [InlineData(Limit, HttpErrorKind.None)]
    [InlineData(Limit + 1, HttpErrorKind.TooLarge)]
    [InlineData(64 * Limit, HttpErrorKind.TooLarge)]
    public async Task A_body_without_a_length_is_kept_up_to_the_limit_and_no_further(long streamed, HttpErrorKind error)
    {
        var request = new HttpRequest(HttpMethod.Get, server.Url($"/{streamed}")) { MaxResponseBytes = Limit };

        var response = await Http.SendAsync(request);

        Assert.Equal((error, 200), (response.Error, response.StatusCode));
        Assert.Equal(error == HttpErrorKind.None ? streamed : 0, response.Body.LongLength);
        Assert.Null(response.GetHeader("Content-Length"));
    }
}
