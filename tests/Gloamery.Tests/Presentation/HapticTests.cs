/*
 * Follows pulses from `HapticManager` to the recording sink that stands for the device. The tests
 * cover the interval limit, the player's vibration setting, the mapping of pulse types and a
 * missing device. They read the sink's counters after each call, and step the host where game time
 * matters.
 */
using Gloamery.Engine;
using Gloamery.Platform.Desktop.Haptics;
using Gloamery.Platform.Haptics;
using Xunit;

namespace Gloamery.Tests.Presentation;

public sealed class HapticTests : IDisposable
{
    private readonly PresentationWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_limited_pulse_asked_every_frame_fires_every_twelfth_or_thirteenth_frame()
    {
        var haptics = new SceneNode("Haptics").AddComponent<HapticManager>();
        var firedAt = new List<long>();
        for (var frame = 0; frame < 180; frame++)
        {
            // The sink's total before and after the call tells whether this frame's request got
            // through.
            var before = _w.Haptics.Total;
            haptics.GenerateHapticWithInterval(HapticManager.HapticType.MediumImpact, 0.2f);
            if (_w.Haptics.Total > before)
            {
                firedAt.Add(frame);
            }

            _w.Host.Step();
        }

        Assert.True(firedAt.Count >= 13, $"{firedAt.Count} pulses");
        // At 60 frames a second 0.2 s is 12 frames; a time sum that falls just short waits one
        // more. Even with gaps of 13, pulses at frames 0 to 169 make 14, above the 13 required.
        Assert.All(firedAt.Zip(firedAt.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 12, 13));
        Assert.Equal(firedAt.Count, _w.Haptics.Count(HapticPulse.MediumImpact));
    }

    [Fact]
    public void With_vibration_off_nothing_pulses()
    {
        var haptics = new SceneNode("Haptics").AddComponent<HapticManager>();
        DataManager.Vibration = false;
        for (var frame = 0; frame < 60; frame++)
        {
            haptics.GenerateHapticWithInterval(HapticManager.HapticType.Success, 0.2f);
            haptics.GenerateHaptic(HapticManager.HapticType.Failure);
            _w.Host.Step();
        }

        Assert.Equal(0, _w.Haptics.Total);
    }

    /// <summary>
    /// `None` is passed on as well and recorded as an entry of its own, not dropped.
    /// </summary>
    [Theory]
    [InlineData(HapticManager.HapticType.Selection, HapticPulse.Selection)]
    [InlineData(HapticManager.HapticType.RigidImpact, HapticPulse.RigidImpact)]
    [InlineData(HapticManager.HapticType.None, HapticPulse.None)]
    public void Each_pulse_type_reaches_the_device_as_its_own_style(HapticManager.HapticType type, HapticPulse pulse)
    {
        var haptics = new SceneNode("Haptics").AddComponent<HapticManager>();
        haptics.GenerateHaptic(type);
        Assert.Equal([pulse], _w.Haptics.Recent);
    }

    [Fact]
    public void Without_a_device_pulses_go_nowhere()
    {
        HapticsModule.Current.Device = null;
        var haptics = new SceneNode("Haptics").AddComponent<HapticManager>();
        haptics.GenerateHaptic(HapticManager.HapticType.Warning);
        Assert.Equal(0, _w.Haptics.Total);

        // A sink installed again receives what comes next.
        var sink = DesktopHaptics.Install(_w.Host.Runtime);
        _w.Host.StepSeconds(1);
        haptics.GenerateHaptic(HapticManager.HapticType.Warning);
        // A total of one shows that the pulse sent without a device was lost and not kept for the
        // new sink.
        Assert.Equal(1, sink.Total);
    }
}
