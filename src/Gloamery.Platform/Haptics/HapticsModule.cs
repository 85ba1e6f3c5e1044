using Gloamery.Engine;

namespace Gloamery.Platform.Haptics;

/// <summary>
/// The haptics device of a runtime. The composition root installs one (the desktop program a sink
/// that records pulses); with none installed pulses go nowhere, as on a device without a motor.
/// </summary>
public sealed class HapticsModule : EngineModule
{
    /// <summary>The module of the current runtime.</summary>
    public static HapticsModule Current => EngineRuntime.Current.GetModule<HapticsModule>();

    public IHapticDevice? Device { get; set; }

    public bool HasDevice => Device is not null;

    public void Pulse(HapticPulse pulse) => Device?.Pulse(pulse);

    public void Vibrate() => Device?.Vibrate();

    protected override void Detach() => Device = null;
}
