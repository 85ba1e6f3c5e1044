/*
 * Checks that FreedesktopNotificationPopup copes without a session bus: Show returns without
 * throwing, and two calls leave one notice in the log. A memory sink on the shared EngineLog
 * captures the notice and is removed in the finally block, so it does not outlive the test.
 */
using Gloamery.Engine;
using Gloamery.EngineKit;
using Gloamery.Platform.Desktop.Notifications;
using Xunit;

namespace Gloamery.Platform.Desktop.Tests.Notifications;

public sealed class FreedesktopNotificationPopupTests
{
    /// <summary>bus address: none at all, or one nobody listens on.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/gloamery-test-bus")]
    public void Without_a_session_bus_showing_fails_nothing_and_says_so_once(string address)
    {
        var sink = new MemoryLogSink();
        EngineLog.AddSink(sink);
        try
        {
            using var popup = new FreedesktopNotificationPopup(address);
            popup.Show("Gloamery", "Gloamery", "Your friends need help. Help them!", string.Empty);
            popup.Show("Gloamery", "Gloamery", "Your friends need help. Help them!", string.Empty);
            // The notice may come after Show has returned, so it is waited for rather than checked
            // at once.
            HostWaits.Until(() => sink.Lines.Any(l => l.Message.StartsWith("Desktop notifications are not shown", StringComparison.Ordinal)), "the notice that notifications are not shown");

            Assert.Single(sink.Lines, l => l.Message.StartsWith("Desktop notifications are not shown", StringComparison.Ordinal));
        }
        finally
        {
            EngineLog.RemoveSink(sink);
        }
    }
}
