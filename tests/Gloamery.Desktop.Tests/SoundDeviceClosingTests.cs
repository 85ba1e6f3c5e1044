using Gloamery.Engine.Raylib.Audio;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>The quit's close of the sound device, which a sound server gone away makes wait for good.</summary>
public sealed class SoundDeviceClosingTests
{
    // Only a bound on a hang: each case answers as soon as its close has, or has not, come back.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_close_that_never_comes_back_does_not_hold_up_the_quit()
    {
        using var never = new ManualResetEventSlim();
        try
        {
            var quit = Task.Run(() => SoundDeviceClosing.Close(never.Wait, TimeSpan.FromMilliseconds(10)));

            Assert.True(quit.Wait(HangGuard), "the quit waited for the close");
            Assert.False(quit.Result);
        }
        finally
        {
            never.Set();
        }
    }

    [Fact]
    public void A_close_that_comes_back_is_waited_for()
    {
        var closed = false;

        Assert.True(SoundDeviceClosing.Close(() => closed = true, HangGuard));
        Assert.True(closed);
    }
}
