using Xunit;

namespace Gloamery.Engine.Tests.Time;

public sealed class FrameClockTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One frame of any length, at any speed: game time advances no further than the fixed steps
    /// that frame ran (so what waits on game time and what flies under physics stay together),
    /// while unscaled time follows the real frame.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1.0)]
    [InlineData(0.1, 1.0)]
    [InlineData(0.5, 1.0)]
    [InlineData(60, 1.0)]
    [InlineData(0.1, 2.0)]
    [InlineData(5, 0.5)]
    public void A_frame_advances_game_time_only_as_far_as_its_fixed_steps(double realSeconds, double timeScale)
    {
        var clock = _host.Runtime.Clock;
        _host.Runtime.Pauses.SetTimeScale(timeScale);
        _host.Step();
        var (time, fixedTime, unscaled) = (clock.Time, clock.FixedTime, clock.UnscaledTime);

        _host.Runtime.RunFrame(realSeconds);

        var most = _host.Runtime.Options.FixedDeltaTime * _host.Runtime.Options.MaxFixedStepsPerFrame;
        Assert.Equal(Math.Min(realSeconds * timeScale, most), clock.Time - time, 9);
        Assert.Equal(clock.Time - time, clock.FixedTime - fixedTime, _host.Runtime.Options.FixedDeltaTime);
        Assert.Equal(realSeconds, clock.UnscaledTime - unscaled, 9);
    }

    /// <summary>A real frame time the host cannot use (a clock that went back, no number) moves no clock.</summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-0.5)]
    [InlineData(double.NegativeInfinity)]
    public void A_frame_of_unusable_real_time_moves_no_clock(double realSeconds)
    {
        var clock = _host.Runtime.Clock;
        _host.Step();
        var before = (clock.Time, clock.UnscaledTime, clock.LimitTime, clock.FixedTime);

        _host.Runtime.RunFrame(realSeconds);

        Assert.Equal(before, (clock.Time, clock.UnscaledTime, clock.LimitTime, clock.FixedTime));
        Assert.Equal((0.0, 0.0), (clock.DeltaTime, clock.UnscaledDeltaTime));
        _host.Step();
        Assert.Equal(before.Time + HeadlessHost.FrameSeconds, clock.Time, 9);
    }

    /// <summary>With no fixed steps to keep up with (none configured, or none a frame may run), a frame's game time is the whole real frame.</summary>
    [Theory]
    [InlineData(0.0, 8)]
    [InlineData(0.02, 0)]
    public void Without_fixed_steps_a_frame_advances_game_time_by_the_whole_real_frame(double fixedDeltaTime, int maxFixedStepsPerFrame)
    {
        using var host = new HeadlessHost(new EngineOptions { FixedDeltaTime = fixedDeltaTime, MaxFixedStepsPerFrame = maxFixedStepsPerFrame });
        var clock = host.Runtime.Clock;
        host.Step();
        var (time, limit) = (clock.Time, clock.LimitTime);

        host.Runtime.RunFrame(5);

        Assert.Equal(5, clock.Time - time, 9);
        Assert.Equal(5, clock.LimitTime - limit, 9);
    }
}
