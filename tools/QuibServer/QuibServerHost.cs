/*
 * Hosts the local Quib server on Kestrel and answers its requests according to a shared, mutable
 * QuibScenario. StartAsync builds the app, maps the endpoints, starts listening and only then
 * learns the real port. Each request first passes a middleware that reads its body and adds it to
 * the record, then reaches its endpoint. Handlers read the scenario while answering, so a change
 * through the control endpoint or from a test takes effect without a restart. Queue bodies come
 * from QueueAnswer, click targets from CreativeCatalog.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Gloamery.Tools.QuibServer;

/// <summary>
/// A local Quib cross-promotion server on 127.0.0.1: the creative queue ("POST /api/queue"), display
/// events ("POST /api/event"), creative files ("GET /cdn/..."), tracking links ("/imp/{n}",
/// "/click/{n}", "/alt/{n}") and a control endpoint for scenarios. Every request is recorded.
/// Start it with <see cref="StartAsync"/> (port 0 takes a free one) and dispose it to stop.
/// </summary>
public sealed class QuibServerHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentQueue<RecordedRequest> recorded = new();
    /// <summary>
    /// Raised with Interlocked because requests run concurrently; the first record gets number 1.
    /// </summary>
    private long requestNumber;

    private QuibServerHost(WebApplication app, QuibScenario scenario, string creativesRoot)
    {
        this.app = app;
        Scenario = scenario;
        CreativesRoot = creativesRoot;
    }

    public QuibScenario Scenario { get; }

    public string CreativesRoot { get; }

    /// <summary>"http://127.0.0.1:{port}", without a trailing slash.</summary>
    public string BaseUrl { get; private set; } = string.Empty;

    public int Port { get; private set; }

    /// <summary>Every request so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests => recorded.ToArray();

    /// <summary>The recorded requests for exactly this path.</summary>
    public List<RecordedRequest> RequestsTo(string path) => Requests.Where(r => r.Path == path).ToList();

    /// <summary>The folder of the creatives beside the server's assembly.</summary>
    public static string DefaultCreativesRoot => Path.Combine(AppContext.BaseDirectory, "creatives");

    /// <summary>
    /// Returns once the server is listening, with Port and BaseUrl filled in. A scenario passed in
    /// is kept by reference, so the caller can go on changing it; without one, a fresh default is
    /// used. With quiet set, the logging providers are removed.
    /// </summary>
    public static async Task<QuibServerHost> StartAsync(int port = 0, QuibScenario? scenario = null, string? creativesRoot = null, bool quiet = true)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, port));
        if (quiet)
        {
            builder.Logging.ClearProviders();
        }

        var app = builder.Build();
        var host = new QuibServerHost(app, scenario ?? new QuibScenario(), creativesRoot ?? DefaultCreativesRoot);
        host.MapEndpoints();
        await app.StartAsync();
        // With port 0 the actual port is known only after the start, so it is read back from the
        // bound address here. BaseUrl goes into creative URLs and "web" redirects, which is why
        // the handlers read it per request instead of capturing it when they are mapped.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        host.Port = new Uri(address).Port;
        host.BaseUrl = $"http://127.0.0.1:{host.Port}";
        return host;
    }

    public async ValueTask DisposeAsync()
    {
        // Requests still running, such as a long "drip", get up to two seconds before the stop
        // stops waiting for them.
        await app.StopAsync(TimeSpan.FromSeconds(2));
        await app.DisposeAsync();
    }

    private void MapEndpoints()
    {
        app.Use(async (context, next) =>
        {
            // Buffering makes the body readable twice: once here for the record and again in
            // QueueAsync. Both leaveOpen and the rewind below are needed for that; without the
            // rewind the handler would read an empty body.
            context.Request.EnableBuffering();
            using var reader = new StreamReader(context.Request.Body, leaveOpen: true);
            var body = await reader.ReadToEndAsync(context.RequestAborted);
            context.Request.Body.Position = 0;
            // Recording comes before the handler runs, so requests answered with a reset, a delay
            // or a 404 are listed too, and "/control/requests" includes the very request that asks
            // for it.
            recorded.Enqueue(new RecordedRequest(Interlocked.Increment(ref requestNumber), context.Request.Method,
                context.Request.Path.Value ?? "/", context.Request.QueryString.Value ?? string.Empty, body, DateTimeOffset.UtcNow));
            await next(context);
        });

        app.MapPost("/api/queue", QueueAsync);
        app.MapPost("/api/event", (HttpContext context) => EventAnswer(context));
        app.MapGet("/cdn/{**path}", (string path) => CreativeFile(path));
        // A "status" in the query wins over the scenario for this one request: "/imp/3?status=500"
        // answers 500 while the others keep ImpressionStatus.
        app.MapGet("/imp/{n:int}", (int n, int? status) => Results.Content("", "text/plain", null, status ?? Scenario.ImpressionStatus));
        app.MapGet("/click/{n:int}", async (int n, string? answer, HttpContext context) =>
        {
            if (answer == "slow")
            {
                // A tracking link that takes its time: the store redirect after the scenario's slow delay.
                try
                {
                    await Task.Delay(Scenario.SlowAnswer, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return Results.Empty;
                }
            }

            return ClickAnswer(n, answer);
        });
        app.MapGet("/alt/{n:int}", (int n) => Results.Content($"<html><body>Landing page of creative {n}</body></html>", "text/html"));
        app.MapPost("/control/scenario", (HttpContext context) =>
        {
            // The known settings are applied even when others in the same query are not; the 400
            // answer only lists those that were refused.
            var unknown = Scenario.Apply(context.Request.QueryString.Value?.TrimStart('?'));
            return unknown.Count == 0 ? Results.Ok() : Results.BadRequest("unknown settings: " + string.Join(", ", unknown));
        });
        app.MapGet("/control/requests", () => Results.Json(Requests));
    }

    /// <summary>
    /// Takes one entry off the scenario's list per request, so "queue=503,200" fails the first
    /// request and answers the second. "reset" and "drip" finish here; "timeout" waits and then
    /// continues as a normal 200.
    /// </summary>
    private async Task QueueAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync(context.RequestAborted);
        var answer = Scenario.NextQueueAnswer();
        switch (answer)
        {
            case "reset":
                context.Abort();
                return;
            case "timeout":
                try
                {
                    await Task.Delay(Scenario.SlowAnswer, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                answer = "200";
                break;
            case "drip":
                // Each piece comes well within any silence limit; only a limit on the whole answer ends it.
                context.Response.StatusCode = 200;
                context.Response.ContentType = "application/json";
                var bytes = System.Text.Encoding.UTF8.GetBytes(QueueAnswer.Build(body, BaseUrl, Scenario.QueueBody, Scenario.HugeCopies));
                // Integer division can leave a remainder that needs extra writes: 1030 bytes in 40
                // pieces gives 25 bytes each, so 41 full writes and one of 5. The minimum of 1
                // keeps the loop advancing when the body has fewer bytes than DripPieces.
                var piece = Math.Max(1, bytes.Length / Scenario.DripPieces);
                try
                {
                    for (var offset = 0; offset < bytes.Length; offset += piece)
                    {
                        await context.Response.Body.WriteAsync(bytes.AsMemory(offset, Math.Min(piece, bytes.Length - offset)), context.RequestAborted);
                        await context.Response.Body.FlushAsync(context.RequestAborted);
                        await Task.Delay(Scenario.DripPause, context.RequestAborted);
                    }
                }
                catch (OperationCanceledException)
                {
                }

                return;
        }

        // An entry that is not a number counts as 200. Only 400 and the 2xx codes other than 204
        // get a body; 503, for example, is sent as a bare status.
        var status = int.TryParse(answer, out var s) ? s : 200;
        context.Response.StatusCode = status;
        if (status == 400)
        {
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(Scenario.BadRequestAnswer, context.RequestAborted);
        }
        else if (status is >= 200 and <= 299 and not 204)
        {
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(QueueAnswer.Build(body, BaseUrl, Scenario.QueueBody, Scenario.HugeCopies), context.RequestAborted);
        }
    }

    /// <summary>
    /// Success is a bare status. For other codes the body is taken from the record, where the
    /// middleware has already put this request.
    /// </summary>
    private IResult EventAnswer(HttpContext context)
    {
        var status = Scenario.EventStatus;
        if (status is >= 200 and <= 299)
        {
            return Results.StatusCode(status);
        }

        // A failing answer echoes what it received, as some servers do; the client must not log identifiers from it.
        var body = recorded.LastOrDefault(r => r.Path == "/api/event")?.Body ?? "{}";
        // The recorded body is inserted as raw JSON, not as a quoted string: {"a":1} comes back as
        // {"error":"rejected","request":{"a":1}}.
        return Results.Content("{\"error\":\"rejected\",\"request\":" + body + "}", "application/json", null, status);
    }

    private IResult CreativeFile(string path)
    {
        // The trailing separator makes the prefix test below match whole folder names, so a
        // sibling such as "creatives-old" does not count as inside "creatives". GetFullPath
        // resolves ".." first, so a path that climbs out of the root ends as a 404.
        var root = Path.GetFullPath(CreativesRoot) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full))
        {
            return Results.NotFound();
        }

        var type = Path.GetExtension(full) switch
        {
            ".mp4" => "video/mp4",
            ".png" => "image/png",
            ".html" => "text/html",
            _ => "application/octet-stream",
        };
        return Results.File(full, type);
    }

    /// <summary>
    /// Picks the redirect from the link's "answer" query, with the store as default. A number
    /// missing from the catalog still redirects, with the id "unknown". The "lookalike" host merely
    /// begins with the store's name, and "js" and "file" use other schemes, so a client can be
    /// tried against targets that are not the store. Any other value gives a plain page without a
    /// redirect.
    /// </summary>
    private IResult ClickAnswer(int n, string? answer)
    {
        var creative = CreativeCatalog.Find(n);
        var store = $"https://{Scenario.StoreWebHost}/store/apps/details?id={creative?.AppId ?? "unknown"}&referrer=quib_{n}";
        return (answer ?? "store") switch
        {
            "store" or "slow" => Redirect(302, store),
            "web" => Redirect(302, $"{BaseUrl}/alt/{n}"),
            "lookalike" => Redirect(302, $"https://{Scenario.StoreWebHost}.lookalike.example/store/apps/details?id=x"),
            "js" => Redirect(302, "javascript:alert(1)"),
            "file" => Redirect(302, "file:///etc/passwd"),
            "301" => Redirect(301, store),
            "307" => Redirect(307, store),
            _ => Results.Content($"<html><body>Click {n} recorded</body></html>", "text/html"),
        };
    }

    private static IResult Redirect(int status, string location) => new RedirectResult(status, location);

    /// <summary>
    /// Writes status and Location exactly as given, which lets one type serve 301, 302 and 307 as
    /// well as the non-http targets.
    /// </summary>
    private sealed class RedirectResult(int status, string location) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.StatusCode = status;
            httpContext.Response.Headers.Location = location;
            return Task.CompletedTask;
        }
    }
}
