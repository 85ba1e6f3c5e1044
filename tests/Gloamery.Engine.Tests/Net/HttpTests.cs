/*
 * Drives the HTTP client end to end against a loopback server that picks its answer in Route by
 * the request's path, so a test chooses a server behaviour by choosing a path. xUnit builds the
 * class anew for each test case, which gives each case its own server, scratch folder, stepped
 * clock and piece gate, and Dispose releases what needs releasing. Tests that reach a time-out
 * wait until the server has recorded the request, move the clock by hand, then await the result
 * under a real-time bound. The three tests that start a host step its frames themselves to check
 * when, how often and on which thread callbacks and continuations run.
 */
using System.Text;
using Gloamery.Engine.Net;
using Gloamery.EngineKit;
using Gloamery.EngineKit.Net;
using Xunit;

namespace Gloamery.Engine.Tests.Net;

public sealed class HttpTests : IDisposable
{
    /// <summary>
    /// Real-time bound on waits that could hang, independent of the stepped clock. When it passes,
    /// WaitAsync throws TimeoutException, so a stuck request fails its test instead of blocking the
    /// run.
    /// </summary>
    private static readonly TimeSpan Limit = HostWaits.Limit;
    /// <summary>
    /// Byte i is the low eight bits of i * 7, so index 37 (259) gives 3. The pattern repeats only
    /// after 256 bytes, which makes swapped or shifted stretches show up when a downloaded file is
    /// compared with it.
    /// </summary>
    private static readonly byte[] Payload = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();

    private readonly IoScratch scratch = new();
    private readonly LoopbackHttpServer server;

    // The time-outs of the tests that reach one run on this clock, which moves only when the test moves it.
    private readonly SteppedTimeProvider clock = new();
    /// <summary>
    /// Starts at zero, so the "/gated-drip" answer holds back its pieces until the test releases
    /// them one at a time.
    /// </summary>
    private readonly SemaphoreSlim pieceGate = new(0);

    /// <summary>
    /// The server is made here because Route is an instance method, which a field initializer
    /// cannot refer to. The field initializers have already run, so pieceGate exists before a
    /// request can arrive.
    /// </summary>
    public HttpTests()
    {
        server = new LoopbackHttpServer(Route);
    }

    /// <summary>
    /// The server goes first because its replies can use pieceGate, and a wait begun on a disposed
    /// SemaphoreSlim throws ObjectDisposedException.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        scratch.Dispose();
        pieceGate.Dispose();
    }

    /// <summary>
    /// An error status is still a completed exchange: 404 leaves Error at None and only turns
    /// IsSuccess false. Callers that look at Error alone would take it for a good answer.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(201, true)]
    [InlineData(204, true)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    [InlineData(503, false)]
    public async Task Every_status_is_an_answer_with_its_body_and_headers(int status, bool success)
    {
        var response = await Http.GetAsync(server.Url($"/status/{status}"));

        Assert.Equal(HttpErrorKind.None, response.Error);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(success, response.IsSuccess);
        // HTTP allows no body with 204, so Route sends none and the text has to be empty.
        Assert.Equal(status == 204 ? "" : $"answer {status}", response.Text);
        // Route writes the name as X-Gloamery-Test; asking in lower case checks that the lookup
        // ignores case.
        Assert.Equal("yes", response.GetHeader("x-gloamery-test"));
    }

    [Fact]
    public async Task Header_values_come_back_as_the_server_sent_them()
    {
        // The capitals and the missing space after the semicolon are the point: parsing the value
        // into a .NET media type and printing it again would insert a space there and fail the
        // comparison.
        var response = await Http.GetAsync(server.Url("/raw-type"));
        var download = await Http.DownloadAsync(HttpRequest.Get(server.Url("/raw-type")), Path.Combine(scratch.Data, "raw.bin"));

        Assert.Equal("Video/MP4;codecs=avc1", response.GetHeader("content-type"));
        Assert.Equal("Video/MP4;codecs=avc1", download.ContentType);
    }

    [Fact]
    public async Task Posts_carry_their_body_content_type_and_headers()
    {
        var request = HttpRequest.PostJson(server.Url("/echo"), """{"placement":"quib"}""").WithHeader("X-Session", "abc");
        var json = await Http.SendAsync(request);
        // The accented letter takes two bytes in UTF-8, so a wrong encoding on either side changes
        // the echoed text. No X-Session is set here, which "/echo" shows as "-".
        var text = await Http.PostTextAsync(server.Url("/echo"), "héllo");

        Assert.Equal("POST application/json; charset=utf-8 abc {\"placement\":\"quib\"}", json.Text);
        Assert.Equal("POST text/plain; charset=utf-8 - héllo", text.Text);
    }

    /// <summary>
    /// 301 and 303 turn a POST into a GET without its body, while 307 and 308 repeat the method and
    /// the body. With following off, the redirect itself is the answer and the last column is not
    /// looked at.
    /// </summary>
    [Theory]
    [InlineData(302, "GET", true, "GET /end")]
    [InlineData(302, "GET", false, "")]
    [InlineData(303, "POST", true, "GET /end")]
    [InlineData(301, "POST", true, "GET /end")]
    [InlineData(307, "POST", true, "POST /end body")]
    [InlineData(308, "POST", true, "POST /end body")]
    public async Task Redirects_are_followed_or_returned_as_the_request_says(int status, string method, bool follow, string reached)
    {
        var request = new HttpRequest(new HttpMethod(method), server.Url($"/redirect/{status}")) { FollowRedirects = follow };
        if (method == "POST")
        {
            // The returned value is dropped, so this relies on WithBody changing the request in
            // place.
            request.WithBody("body", "text/plain");
        }

        var response = await Http.SendAsync(request);

        Assert.Equal(HttpErrorKind.None, response.Error);
        if (follow)
        {
            Assert.Equal(200, response.StatusCode);
            // "/end" writes a space before the body, so a GET yields "GET /end " and needs
            // trimming.
            Assert.Equal(reached, response.Text.Trim());
            Assert.Equal("/end", response.FinalUrl!.AbsolutePath);
        }
        else
        {
            Assert.Equal(status, response.StatusCode);
            // The header comes back as sent, a relative path, not resolved against the request's
            // address.
            Assert.Equal("/end", response.GetHeader("Location"));
        }
    }

    [Theory]
    [InlineData("/loop", "more than 10 redirects")]
    [InlineData("/to-file", "refused a redirect to a file address")]
    public async Task Endless_and_unsafe_redirects_fail(string path, string message)
    {
        var response = await Http.GetAsync(server.Url(path));

        Assert.Equal(HttpErrorKind.Redirect, response.Error);
        Assert.Equal(message, response.ErrorMessage);
        // Eleven is the first request plus the ten redirects followed before "/loop" is given up.
        // "/to-file" stays far below that, as its first redirect is refused.
        Assert.True(server.Seen.Count <= 11);
    }

    /// <summary>
    /// X-Trace-Id is the counter-example: it must arrive, which shows that the client drops chosen
    /// headers and not the whole set.
    /// </summary>
    [Theory]
    [InlineData("Authorization", false)]
    [InlineData("Proxy-Authorization", false)]
    [InlineData("Cookie", false)]
    [InlineData("X-Api-Key", false)]
    [InlineData("X-Auth-Token", false)]
    [InlineData("Api-Secret", false)]
    [InlineData("X-Trace-Id", true)]
    public async Task Credentials_are_not_sent_to_another_server_after_a_redirect(string header, bool forwarded)
    {
        // The second server answers with the header's value as it received it, or "none", so the
        // response text alone tells whether the header crossed over.
        using var other = new LoopbackHttpServer(r => new Reply(200, r.Headers.GetValueOrDefault(header, "none")));
        var request = HttpRequest.Get(server.Url("/redirect-to?" + other.Url("/x"))).WithHeader(header, "secret");

        var response = await Http.SendAsync(request);

        Assert.Equal(forwarded ? "secret" : "none", response.Text);
        // The first server must have received the header, otherwise "none" would prove nothing
        // about the redirect.
        Assert.Equal("secret", server.Seen.Single().Headers[header]);
    }

    /// <summary>
    /// The last case matters because .NET on Unix parses a path with a leading slash as an absolute
    /// file address, so a check that the text parses is not enough: the scheme has to be checked
    /// too.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    [InlineData("/relative/path")]
    public async Task Only_http_and_https_addresses_are_sent(string url)
    {
        using var log = new LogCapture();

        var response = await Http.GetAsync(url);
        var download = await Http.DownloadAsync(HttpRequest.Get(url), Path.Combine(scratch.Data, "x.bin"));

        Assert.Equal(HttpErrorKind.InvalidRequest, response.Error);
        Assert.Equal(HttpErrorKind.InvalidRequest, download.Error);
        // One error line from the plain request and one from the download, so both entry points
        // refuse and log.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("refused", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A line break inside a value would end its header line and let the rest pass as a header of
    /// its own. The third request uses a lone line feed, which some HTTP parsers also accept as a
    /// line end.
    /// </summary>
    [Fact]
    public async Task Header_values_and_content_types_with_line_breaks_are_refused()
    {
        var response = await Http.SendAsync(HttpRequest.Get(server.Url("/status/200")).WithHeader("X-Bad", "a\r\nInjected: 1"));
        var typed = await Http.SendAsync(HttpRequest.PostText(server.Url("/status/200"), "x", "text/plain\r\nInjected: 1"));
        var fed = await Http.SendAsync(HttpRequest.PostText(server.Url("/status/200"), "x", "text/plain\nInjected: 1"));

        Assert.Equal(HttpErrorKind.InvalidRequest, response.Error);
        Assert.Equal(HttpErrorKind.InvalidRequest, typed.Error);
        Assert.Equal(HttpErrorKind.InvalidRequest, fed.Error);
        // Nothing reached the server, so the refusal comes before sending.
        Assert.Empty(server.Seen);
    }

    [Fact]
    public async Task A_silent_server_times_out_and_a_cancelled_request_says_so()
    {
        var silent = Http.SendAsync(new HttpRequest(HttpMethod.Get, server.Url("/hang")) { Timeout = TimeSpan.FromSeconds(30), Clock = clock });
        // The clock may move only once the request is under way. Moved earlier, it could pass
        // before the time-out timer was set, and that timer would then never come due.
        HostWaits.Until(() => server.Seen.Count == 1, "the request reached the server");
        clock.Advance(TimeSpan.FromSeconds(30));
        var timedOut = await silent.WaitAsync(Limit);

        using var cancel = new CancellationTokenSource();
        // This request has no stepped clock and ends through its token. Waiting for the server to
        // see it puts the cancellation in the middle of the exchange.
        var pending = Http.GetAsync(server.Url("/hang"), cancel.Token);
        HostWaits.Until(() => server.Seen.Count == 2, "the second request reached the server");
        cancel.Cancel();
        var cancelled = await pending.WaitAsync(Limit);

        // The status is 0 because no answer began; the 30 s in the message is the request's own
        // Timeout.
        Assert.Equal((HttpErrorKind.Timeout, 0, "nothing arrived for 30 s"), (timedOut.Error, timedOut.StatusCode, timedOut.ErrorMessage));
        Assert.Equal(HttpErrorKind.Cancelled, cancelled.Error);
    }

    [Theory]
    [InlineData("/garbage")]
    [InlineData("/close")]
    [InlineData("/bad-status")]
    public async Task Malformed_or_missing_answers_are_network_errors(string path)
    {
        var response = await Http.GetAsync(server.Url(path));

        // No valid status line was read in any of these cases, so there is no status to report and
        // it stays 0.
        Assert.Equal((HttpErrorKind.Network, 0), (response.Error, response.StatusCode));
        Assert.NotEmpty(response.ErrorMessage);
    }

    [Fact]
    public async Task A_body_that_keeps_arriving_is_not_cut_off_by_the_no_progress_timeout()
    {
        var silence = TimeSpan.FromSeconds(4);
        var pending = Http.SendAsync(new HttpRequest(HttpMethod.Get, server.Url("/gated-drip")) { Timeout = silence, Clock = clock });
        HostWaits.Until(() => server.Seen.Count == 1, "the request reached the server");

        // Three quarters of the silence limit pass before each of the six pieces, four and a half limits
        // in all; each piece that arrives starts the limit again.
        for (var piece = 1; piece <= 6; piece++)
        {
            // With a limit of 4 s each step is 3 s, 18 s over the six pieces. The clock moves
            // before the release so that the silence comes ahead of the piece.
            clock.Advance(silence * 3 / 4);
            pieceGate.Release();
            // A timer due in the full 4 s shows that the piece was received and the limit
            // restarted. Without this wait the next step could bring the old timer to 6 s and time
            // the request out. The last piece may finish the request and leave no timer, hence the
            // second condition.
            HostWaits.Until(() => clock.HasTimerDueIn(silence) || pending.IsCompleted, $"piece {piece} restarted the silence limit");
        }

        var response = await pending.WaitAsync(Limit);

        Assert.True(response.IsSuccess, response.ErrorMessage);
        Assert.Equal(new string('d', 60), response.Text);
    }

    [Fact]
    public async Task A_body_shorter_than_announced_or_over_the_limit_is_no_success()
    {
        // The server stops after 40 of 100 announced bytes. The status stays 200 because the
        // headers had arrived, so IsSuccess must take Error into account as well.
        var truncated = await Http.GetAsync(server.Url("/truncated"));
        // The body "answer 200" has 10 bytes against a limit of 4.
        var tooLarge = await Http.SendAsync(new HttpRequest(HttpMethod.Get, server.Url("/status/200")) { MaxResponseBytes = 4 });

        Assert.Equal((HttpErrorKind.Truncated, 200, false), (truncated.Error, truncated.StatusCode, truncated.IsSuccess));
        Assert.Equal(HttpErrorKind.TooLarge, tooLarge.Error);
    }

    [Fact]
    public async Task A_download_writes_the_whole_file_and_reports_rising_progress()
    {
        var destination = Path.Combine(scratch.Data, "Temp", "clip_1.mp4");
        var seen = new List<DownloadProgress>();
        // Each report enters the list inside the Report call, so none can still be queued when the
        // assertions run.
        var progress = new SynchronousProgress(seen.Add);

        var result = await Http.DownloadAsync(HttpRequest.Get(server.Url("/file")), destination, progress);

        Assert.True(result.IsSuccess, result.ErrorMessage);
        Assert.Equal(Payload, File.ReadAllBytes(destination));
        Assert.Equal(Payload.Length, result.BytesWritten);
        Assert.Equal("video/mp4", result.ContentType);
        Assert.Equal(1f, seen[^1].Fraction);
        // OrderBy is stable, so reports with equal byte counts keep their places; only a count
        // that falls makes the lists differ.
        Assert.Equal(seen.OrderBy(p => p.BytesReceived).ToList(), seen);
        // A single file means no temporary file was left beside the finished one.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(destination)!));
    }

    /// <summary>
    /// The status tells how far each exchange got: 200 where the body broke off after 40 of 100
    /// bytes, 0 where no answer came, 302 from the last redirect. The 404 has no error kind, yet
    /// its body must not replace the file.
    /// </summary>
    [Theory]
    [InlineData("/truncated", HttpErrorKind.Truncated, 200)]
    [InlineData("/reset", HttpErrorKind.Truncated, 200)]
    [InlineData("/status/404", HttpErrorKind.None, 404)]
    [InlineData("/hang", HttpErrorKind.Timeout, 0)]
    [InlineData("/loop", HttpErrorKind.Redirect, 302)]
    public async Task A_failed_download_leaves_no_partial_file_and_keeps_the_old_one(string path, HttpErrorKind error, int status)
    {
        var folder = Path.Combine(scratch.Data, "Downloads");
        Directory.CreateDirectory(folder);
        var destination = Path.Combine(folder, "creative.png");
        File.WriteAllText(destination, "previous version");

        var request = new HttpRequest(HttpMethod.Get, server.Url(path)) { Timeout = TimeSpan.FromSeconds(30), Clock = clock };
        var pending = Http.DownloadAsync(request, destination);
        // The other cases end by themselves, and as their clock stands still, the time-out cannot
        // be what ended them.
        if (error == HttpErrorKind.Timeout)
        {
            // The server never answers: the silence limit passes once it holds the request.
            HostWaits.Until(() => server.Seen.Count == 1, "the request reached the server");
            clock.Advance(request.Timeout);
        }

        var result = await pending.WaitAsync(Limit);

        Assert.False(result.IsSuccess);
        Assert.Equal((error, status), (result.Error, result.StatusCode));
        Assert.NotEmpty(result.ErrorMessage);
        Assert.Equal("previous version", File.ReadAllText(destination));
        // Comparing the whole folder listing also catches a leftover temporary file under another
        // name.
        Assert.Equal([destination], Directory.GetFiles(folder));
    }

    /// <summary>
    /// "/endless" announces no length, so the limit of 1024 * 1024 bytes is found out while
    /// reading. "/huge" announces 50 * 1024³ bytes, so its message can name the size. "/slow-drip"
    /// keeps sending and can only run out of total time.
    /// </summary>
    public static TheoryData<string, HttpErrorKind, string> Unbounded => new()
    {
        { "/endless", HttpErrorKind.TooLarge, "the body is over the limit of 1048576 bytes" },
        { "/huge", HttpErrorKind.TooLarge, "the body of 53687091200 bytes is over the limit of 1048576" },
        { "/slow-drip", HttpErrorKind.Timeout, "the exchange took longer than 0.5 s" },
    };

    [Theory]
    [MemberData(nameof(Unbounded))]
    public async Task A_download_past_its_size_or_total_time_fails_and_leaves_no_file(string path, HttpErrorKind error, string message)
    {
        var folder = Path.Combine(scratch.Data, "Bounded");
        var destination = Path.Combine(folder, "creative.mp4");
        var request = new HttpRequest(HttpMethod.Get, server.Url(path))
        {
            MaxResponseBytes = 1024 * 1024,
            Timeout = TimeSpan.FromSeconds(5),
            TotalTimeout = TimeSpan.FromMilliseconds(500),
            Clock = clock,
        };
        var pending = Http.DownloadAsync(request, destination);
        if (error == HttpErrorKind.Timeout)
        {
            // The drip goes on for far longer than the total limit; the clock passes that limit and
            // stays well short of the silence limit, so only the total limit can end it.
            HostWaits.Until(() => server.Seen.Count == 1, "the request reached the server");
            clock.Advance(TimeSpan.FromMilliseconds(600));
        }

        var result = await pending.WaitAsync(Limit);

        Assert.Equal((error, message), (result.Error, result.ErrorMessage));
        Assert.False(result.IsSuccess);
        Assert.True(result.BytesWritten <= request.MaxResponseBytes);
        // GetFiles throws on a missing folder, so this needs the folder to exist after the failure
        // as well as to be empty.
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public async Task A_download_that_may_not_overwrite_fails_before_sending()
    {
        var destination = Path.Combine(scratch.Data, "kept.bin");
        File.WriteAllText(destination, "kept");

        var result = await Http.DownloadAsync(HttpRequest.Get(server.Url("/file")), destination, overwrite: false);

        Assert.Equal(HttpErrorKind.FileError, result.Error);
        // The existing file is noticed before the request goes out, so no transfer is wasted on a
        // result that could not be stored.
        Assert.Empty(server.Seen);
        Assert.Equal("kept", File.ReadAllText(destination));
    }

    [Fact]
    public void Callbacks_and_progress_arrive_on_the_main_thread_in_a_later_frame()
    {
        using var host = scratch.StartHost();
        // The test calls Step itself, so the thread running the test is the host's main thread.
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        HttpResponse? answer = null;
        DownloadResult? downloaded = null;
        var progressCount = 0;

        var get = Http.Get(server.Url("/status/200"), r => { answer = r; threads.Add(Environment.CurrentManagedThreadId); });
        var download = Http.Download(
            HttpRequest.Get(server.Url("/file")),
            Path.Combine(scratch.Data, "file.bin"),
            r => { downloaded = r; threads.Add(Environment.CurrentManagedThreadId); },
            p => { progressCount++; threads.Add(Environment.CurrentManagedThreadId); });
        // Finished completes when the exchange is over, not when the callback has run. Blocking
        // here keeps frames from running, so answer must still be null and IsDone false.
        Assert.True(Task.WaitAll([get.Finished, download.Finished], Limit));
        Assert.Null(answer);
        Assert.False(get.IsDone);

        // One frame has to deliver both results and the progress reports queued before it.
        host.Step();

        Assert.True(get.IsDone && download.IsDone);
        Assert.Equal(200, answer!.StatusCode);
        Assert.True(downloaded!.IsSuccess);
        Assert.InRange(progressCount, 1, 101);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    [Fact]
    public void Awaiting_in_main_thread_code_resumes_on_the_main_thread()
    {
        using var host = scratch.StartHost();
        var mainThread = Environment.CurrentManagedThreadId;
        Task<HttpResponse>? request = null;
        int? resumedOn = null;
        host.Runtime.MainThread.Post(async () =>
        {
            request = Http.GetAsync(server.Url("/status/200"));
            var response = await request;
            resumedOn = Environment.CurrentManagedThreadId;
            Assert.Equal(200, response.StatusCode);
        });
        // Runs the posted code as far as its await, which sets request before it is used below.
        host.Step();

        Assert.True(request!.Wait(Limit));
        // The continuation is queued for the main thread, never run on the thread that finished the
        // request: it stays pending however long that thread has had, until a frame drains the queue.
        Assert.True(SpinWait.SpinUntil(() => host.Runtime.MainThread.Pending > 0, Limit));
        Thread.Sleep(20);
        Assert.Null(resumedOn);
        // Only now do frames run again, and one of them takes up the queued continuation.
        host.StepUntilIo(() => resumedOn is not null);

        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void A_cancelled_operation_still_calls_back_once()
    {
        using var host = scratch.StartHost();
        var outcomes = new List<HttpResponse>();
        var operation = Http.Get(server.Url("/hang"), outcomes.Add);

        // Cancelling at once may come before the request reaches the server, so the test makes no
        // claim about Seen.
        operation.Cancel();
        Assert.True(operation.Finished.Wait(Limit));
        // The second frame gives a duplicate callback the chance to show itself, which
        // Assert.Single would then reject.
        host.Step(2);

        Assert.Equal(HttpErrorKind.Cancelled, Assert.Single(outcomes).Error);
    }

    /// <summary>
    /// Prefix routes are tried before the exact names, and an unknown path gets 404. Path includes
    /// the query, which is how "/redirect-to?" can match. Adding a behaviour means adding a path
    /// here and asking for it in a test.
    /// </summary>
    private Reply Route(SeenRequest request)
    {
        var path = request.Path;
        var test = new Dictionary<string, string> { ["X-Gloamery-Test"] = "yes" };
        if (path.StartsWith("/status/", StringComparison.Ordinal))
        {
            var status = int.Parse(path["/status/".Length..], System.Globalization.CultureInfo.InvariantCulture);
            return new Reply(status, status == 204 ? "" : $"answer {status}", test);
        }

        if (path.StartsWith("/redirect/", StringComparison.Ordinal))
        {
            var status = int.Parse(path["/redirect/".Length..], System.Globalization.CultureInfo.InvariantCulture);
            return new Reply(status, "moved", new() { ["Location"] = "/end" });
        }

        if (path.StartsWith("/redirect-to?", StringComparison.Ordinal))
        {
            // The text after the question mark becomes the Location unchanged, with no unescaping,
            // so tests append the target address as it is.
            return new Reply(302, "", new() { ["Location"] = path["/redirect-to?".Length..] });
        }

        // Replies that break off or misstate their length set it apart from the body: CutAfter
        // ends a 100-byte body at 40, and AnnouncedLength claims 50 GiB for 200,000 bytes.
        // "/slow-drip" spreads 200 pieces 100 ms apart, about 20 s, so it cannot finish before the
        // test moves the clock.
        return path switch
        {
            "/echo" => new Reply(200, $"{request.Method} {request.Headers.GetValueOrDefault("Content-Type")} {request.Headers.GetValueOrDefault("X-Session", "-")} {request.Body}"),
            "/end" => new Reply(200, $"{request.Method} /end {request.Body}"),
            "/loop" => new Reply(302, "", new() { ["Location"] = "/loop" }),
            "/to-file" => new Reply(302, "", new() { ["Location"] = "file:///etc/passwd" }),
            "/hang" => new Reply(200) { Hang = true },
            "/garbage" => new Reply(0) { Garbage = Encoding.ASCII.GetBytes("HELLO THERE\r\n\r\n") },
            "/close" => new Reply(0) { Garbage = [] },
            "/bad-status" => new Reply(0) { Garbage = Encoding.ASCII.GetBytes("HTTP/1.1 2x0 OK\r\nContent-Length: 1\r\n\r\nx") },
            "/gated-drip" => new Reply(200, new string('d', 60)) { Pieces = 6, PieceGate = pieceGate },
            "/truncated" => new Reply(200) { RawBody = Encoding.ASCII.GetBytes(new string('t', 100)), CutAfter = 40 },
            "/raw-type" => new Reply(200, "clip", new() { ["Content-Type"] = "Video/MP4;codecs=avc1" }),
            "/reset" => new Reply(200) { RawBody = Encoding.ASCII.GetBytes(new string('r', 100)), CutAfter = 40, Reset = true },
            "/file" => new Reply(200, Headers: new() { ["Content-Type"] = "video/mp4" }) { RawBody = Payload, Pieces = 20 },
            "/endless" => new Reply(200) { StreamLength = 64L * 1024 * 1024 },
            "/huge" => new Reply(200) { RawBody = Payload, AnnouncedLength = 50L * 1024 * 1024 * 1024 },
            "/slow-drip" => new Reply(200) { RawBody = new byte[200], Pieces = 200, PauseBetweenPieces = TimeSpan.FromMilliseconds(100) },
            _ => new Reply(404, "no such path"),
        };
    }

    /// <summary>Reports straight away on the reporting thread (Progress&lt;T&gt; would post to a context).</summary>
    private sealed class SynchronousProgress(Action<DownloadProgress> report) : IProgress<DownloadProgress>
    {
        public void Report(DownloadProgress value)
        {
            // Reports can come from pool threads, and List.Add, the action passed in here, must
            // not run on two threads at once.
            lock (this)
            {
                report(value);
            }
        }
    }
}
