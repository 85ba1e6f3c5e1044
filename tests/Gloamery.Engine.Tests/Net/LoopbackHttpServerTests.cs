using Gloamery.EngineKit;
using Gloamery.EngineKit.Net;
using Xunit;

namespace Gloamery.Engine.Tests.Net;

public sealed class LoopbackHttpServerTests
{
    /// <summary>Swallows everything posted to it, as the context of a runtime that no longer runs frames does.</summary>
    private sealed class NeverRunContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state)
        {
        }
    }

    [Fact]
    public async Task A_server_made_under_a_context_that_never_runs_again_still_answers()
    {
        // A process-wide server is often first made inside some test's frame; the runtime of that
        // frame is gone before the next test asks the server anything.
        LoopbackHttpServer server;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(new NeverRunContext());
        try
        {
            server = new LoopbackHttpServer(_ => new Reply(200, "ok"));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        using (server)
        {
            using var client = new HttpClient { Timeout = HostWaits.Limit };
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal("ok", await client.GetStringAsync(server.Url("/probe")));
            }
        }
    }
}
