/*
 * Runs X11DisplayProbe.OpenWindowWhileConnected against ScriptedServer, which hands out a listed
 * answer per connection attempt and tracks the connections still open. The Probe helper passes
 * _pauses.Add as the waiting step, so retries are recorded as time spans and the tests do not wait
 * for them. Log lines about the display arrive through OnLine. The tests then compare attempts,
 * pauses, log lines and open connections with the script. DISPLAY and the log event belong to the
 * whole process, so the constructor sets them and Dispose puts them back.
 */
using Gloamery.Engine;
using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>
/// The window's display probe against a scripted X server: the connection it holds while the
/// window opens, the bounded retry of a display that does not answer, and the one-line refusals.
/// </summary>
public sealed class DisplayProbeTests : IDisposable
{
    private readonly string? _savedDisplay = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly List<string> _log = new();
    private readonly List<TimeSpan> _pauses = new();

    public DisplayProbeTests()
    {
        // The expected messages quote ':7', so they hold whatever display the machine running the
        // tests has, or if it has none.
        Environment.SetEnvironmentVariable("DISPLAY", ":7");
        EngineLog.LineWritten += OnLine;
    }

    [Fact]
    public void The_probe_connection_stays_open_while_the_window_opens_and_closes_after()
    {
        var server = new ScriptedServer(Answer.Accept);
        // Starts at -1, so a callback that never ran is told apart from one that ran with no
        // connection open.
        var clientsWhileOpening = -1;

        Probe(server, () => clientsWhileOpening = server.Connected);

        // An X server resets when its last client leaves, dropping a connection that arrives meanwhile.
        Assert.Equal(1, clientsWhileOpening);
        Assert.Equal(0, server.Connected);
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    public void A_display_that_does_not_answer_at_first_is_tried_again_with_one_line_per_try(int silentTries)
    {
        // With silentTries 3 the script is Silent, Silent, Silent, Accept: four attempts, three
        // log lines and one opened window.
        var server = new ScriptedServer([.. Enumerable.Repeat(Answer.Silent, silentTries), Answer.Accept]);
        var opened = false;

        Probe(server, () => opened = true);

        Assert.True(opened);
        Assert.Equal(silentTries, _log.Count);
        Assert.All(_log, line => Assert.StartsWith("The X display ':7' did not answer (try ", line, StringComparison.Ordinal));
        Assert.True(_pauses.Sum(p => p.TotalSeconds) <= 5.0);
        Assert.Equal(silentTries + 1, server.Attempts);
    }

    [Fact]
    public void A_display_that_never_answers_is_refused_once_the_retry_time_is_spent()
    {
        var server = new ScriptedServer(Answer.Silent) { RepeatLast = true };
        var opened = false;

        var refusal = Assert.Throws<DisplayUnavailableException>(() => Probe(server, () => opened = true));

        Assert.False(opened);
        Assert.StartsWith("No display: the X display ':7' cannot be opened (no answer in ", refusal.Message, StringComparison.Ordinal);
        // The pauses must use up the whole five seconds. The last silent attempt has no retry
        // line, since it ends in the exception, so ten attempts would give nine lines.
        Assert.Equal(5.0, _pauses.Sum(p => p.TotalSeconds), precision: 6);
        Assert.Equal(server.Attempts - 1, _log.Count);
    }

    [Theory]
    [InlineData(Answer.Refuse, "No display: the X display ':7' refused the connection (Authorization required, but no authorization protocol specified).")]
    [InlineData(Answer.AcceptWithoutGlx, "No OpenGL: the X display ':7' has no GLX extension.")]
    public void A_server_that_answers_no_is_not_asked_again_and_no_connection_is_left_open(Answer answer, string message)
    {
        var server = new ScriptedServer(answer);
        var opened = false;

        var refusal = Assert.Throws<DisplayUnavailableException>(() => Probe(server, () => opened = true));

        Assert.Equal(message, refusal.Message);
        Assert.False(opened);
        Assert.Equal(1, server.Attempts);
        Assert.Equal(0, server.Connected);
        Assert.Empty(_pauses);
    }

    [Fact]
    public void A_window_that_fails_to_open_still_closes_the_probe_connection()
    {
        var server = new ScriptedServer(Answer.Accept);

        // The window's own exception must come through unchanged, not turned into a
        // DisplayUnavailableException.
        Assert.Throws<InvalidOperationException>(() => Probe(server, () => throw new InvalidOperationException("no window")));

        Assert.Equal(0, server.Connected);
    }

    public void Dispose()
    {
        EngineLog.LineWritten -= OnLine;
        Environment.SetEnvironmentVariable("DISPLAY", _savedDisplay);
    }

    private void Probe(ScriptedServer server, Action openWindow) => X11DisplayProbe.OpenWindowWhileConnected(openWindow, server, _pauses.Add);

    /// <summary>
    /// The engine log is shared, so other lines are dropped here and the counts cover only lines
    /// about the display.
    /// </summary>
    private void OnLine(LogLevel level, string text)
    {
        if (text.StartsWith("The X display", StringComparison.Ordinal))
        {
            _log.Add(text);
        }
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Answer
    {
        Accept,
        AcceptWithoutGlx,
        Silent,
        Refuse,
    }

    private sealed class ScriptedServer(params Answer[] answers) : IX11Client
    {
        private readonly HashSet<IntPtr> _open = new();
        private int _next = 1;

        public bool RepeatLast { get; init; }

        public int Attempts { get; private set; }

        public int Connected => _open.Count;

        public X11OpenResult Open()
        {
            // The index stops at the last answer. With one answer and RepeatLast, attempts 0, 1
            // and 2 all read answers[0]; without RepeatLast the second attempt throws, so a probe
            // that asks too often fails its test.
            var answer = answers[Math.Min(Attempts, answers.Length - 1)];
            if (Attempts >= answers.Length && !RepeatLast)
            {
                throw new InvalidOperationException("The probe asked more often than the script has answers.");
            }

            Attempts++;
            switch (answer)
            {
                case Answer.Silent:
                    return X11OpenResult.NoAnswer;
                case Answer.Refuse:
                    return new X11OpenResult(IntPtr.Zero, "Authorization required, but no authorization protocol specified");
                default:
                    // The sign of the handle carries the GLX answer that HasGlx reads: the first
                    // connection is 1 with GLX and -1 without. Counting starts at 1, so no open
                    // connection gets zero, the handle a refusal returns.
                    var display = (IntPtr)(answer == Answer.AcceptWithoutGlx ? -_next++ : _next++);
                    _open.Add(display);
                    return new X11OpenResult(display, null);
            }
        }

        public bool HasGlx(IntPtr display) => display > 0;

        /// <summary>
        /// Remove returns false for an unknown handle, so closing a connection twice fails the test
        /// at once.
        /// </summary>
        public void Close(IntPtr display) => Assert.True(_open.Remove(display), "closed a connection that was not open");
    }
}
