using System.Diagnostics;
using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>The start-up log's "ms after the process started", read from /proc on Linux.</summary>
public sealed class ProcessAgeTests
{
    [Theory]
    [InlineData("1234 (Gloamery.Deskto) S 1 1234 1234 0 -1 4194560 100 0 0 0 5 3 0 0 20 0 30 0 3650698 1000 200", 3650698L)]
    [InlineData("77 (a (b) c) R 1 77 77 0 -1 0 0 0 0 0 0 0 0 0 20 0 1 0 42 0 0", 42L)] // brackets and spaces in the name
    [InlineData("77 (short) R 1 77", null)]
    [InlineData("no name here", null)]
    [InlineData("77 (x) R 1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 -5 0", null)]
    public void The_start_stamp_is_the_22nd_field(string stat, long? ticks) =>
        Assert.Equal(ticks, ProcessAge.StartTicks(stat));

    [Theory]
    [InlineData("36507.69 540000.12\n", 36507.69)]
    [InlineData("12.5", 12.5)]
    [InlineData("", null)]
    [InlineData("soon 1", null)]
    public void Uptime_is_its_first_number(string text, double? seconds) =>
        Assert.Equal(seconds, ProcessAge.Uptime(text));

    [Fact]
    public void The_age_agrees_with_the_process_information()
    {
        using var process = Process.GetCurrentProcess();
        var before = ProcessAge.Milliseconds();
        var expected = (DateTime.Now - process.StartTime).TotalMilliseconds;
        var after = ProcessAge.Milliseconds();

        // Both count in the kernel's hundredths of a second. The runtime's answer is read between
        // two of ours, so a thread held off the processor between the reads widens the range with it.
        Assert.InRange(expected, before - 50, after + 50);
    }
}
