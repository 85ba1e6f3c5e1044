/*
 * Logs one line through EngineLog in a started game world and reads the crash-reports.jsonl
 * journal back to see whether it arrived. The journal may already hold lines from the start, so
 * the test counts them first and looks only at what comes after. Logs does the reading, and Thrown
 * supplies an exception that carries a real stack trace.
 */
using Gloamery.Engine;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Services;

/// <summary>Exceptions the engine logs reach the crash reports with their message and stack trace, from any thread; other lines do not.</summary>
public sealed class CrashForwardingTests
{
    /// <summary>how the line is logged, whether it reaches the crash reports.</summary>
    [Theory]
    [InlineData("info", false)]
    [InlineData("warning", false)]
    [InlineData("error", false)]
    [InlineData("exception", true)]
    [InlineData("exception on a worker thread", true)]
    public void Only_logged_exceptions_are_forwarded_with_their_message_and_stack_trace(string how, bool forwarded)
    {
        using var w = new GameTestWorld();
        // Services are up only after this, and the line count below must not be taken while they
        // are still starting.
        w.StepUntil(() => Core.IsInitialized, 10);
        var before = Logs(w).Count;

        switch (how)
        {
            case "info":
                EngineLog.Info("Haunted: nothing to see");
                break;
            case "warning":
                EngineLog.Warning("Haunted: a cold draught");
                break;
            case "error":
                EngineLog.Error("Haunted: a door slammed");
                break;
            case "exception":
                EngineLog.Exception(Thrown(), "A chair moved");
                break;
            default:
                var worker = new Thread(() => EngineLog.Exception(Thrown(), "A chair moved"));
                worker.Start();
                // Without the join the journal could be read before the worker has logged.
                worker.Join();
                break;
        }

        var lines = Logs(w).Skip(before).ToList();
        if (!forwarded)
        {
            Assert.Empty(lines);
            return;
        }

        var report = Assert.Single(lines);
        // The logged text comes first, then the exception's type and message, and the stack trace
        // starts on the next line.
        Assert.StartsWith("A chair moved: System.InvalidOperationException: The ghost took the chair.\n", report);
        Assert.Contains(nameof(Thrown), report);
    }

    private static List<string> Logs(GameTestWorld w) =>
        w.Journal("crash-reports.jsonl").Where(l => l.GetProperty("kind").GetString() == "log").Select(l => l.GetProperty("message").GetString()!).ToList();

    /// <summary>
    /// Thrown and caught on purpose: an exception that is only constructed has no stack trace, and
    /// the test looks for this method's name in it.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("The ghost took the chair.");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
