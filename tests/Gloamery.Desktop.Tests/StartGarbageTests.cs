/*
 * Plays StartGarbage through the two events it weighs, the end of the reading task and the opening
 * of the window, with a counter in place of a real collection. Awaiting Decided before the last
 * checks makes sure the choice has been made.
 */
using Gloamery.Desktop.Launch;
using Xunit;

namespace Gloamery.Desktop.Tests;

public sealed class StartGarbageTests
{
    public enum Ending
    {
        ReadWell,
        Failed,
        Cancelled,
    }

    // Whether the reading ahead ends before the window has opened, and how it ends.
    [Theory]
    [InlineData(true, Ending.ReadWell, true)]
    [InlineData(false, Ending.ReadWell, false)]
    [InlineData(true, Ending.Failed, false)]
    [InlineData(true, Ending.Cancelled, false)]
    public async Task The_start_is_collected_only_when_its_reading_ends_well_while_the_window_opens(bool endsFirst, Ending ending, bool collected)
    {
        var collections = 0;
        var garbage = new StartGarbage(() => collections++);
        var reading = new TaskCompletionSource();
        garbage.CollectAfter(reading.Task);

        // Here the window opens while the reading is still pending, so even a good ending must
        // leave the count at 0.
        if (!endsFirst)
        {
            garbage.WindowOpened();
        }

        _ = ending switch
        {
            Ending.ReadWell => reading.TrySetResult(),
            Ending.Failed => reading.TrySetException(new InvalidOperationException("unreadable scene")),
            _ => reading.TrySetCanceled(),
        };
        await garbage.Decided;
        garbage.WindowOpened();

        Assert.Equal(collected ? 1 : 0, collections);
        Assert.Equal(collected, garbage.Collected);
    }
}
