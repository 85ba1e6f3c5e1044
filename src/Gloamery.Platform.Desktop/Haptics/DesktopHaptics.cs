using Gloamery.Engine;
using Gloamery.Platform.Haptics;

namespace Gloamery.Platform.Desktop.Haptics;

/// <summary>
/// A desktop has no vibration motor: this sink records each pulse's style (the latest ones and a
/// count per style) and shows nothing. Tests and tools read what the game asked for.
/// </summary>
public sealed class DesktopHaptics : IHapticDevice
{
    /// <summary>How many of the latest pulses <see cref="Recent"/> keeps.</summary>
    public const int RecentLimit = 256;

    private readonly Queue<HapticPulse> _recent = new();
    private readonly int[] _counts = new int[Enum.GetValues<HapticPulse>().Length];

    /// <summary>The latest pulses, oldest first.</summary>
    public IReadOnlyCollection<HapticPulse> Recent => _recent;

    public int Total { get; private set; }

    public int VibrateCount { get; private set; }

    /// <summary>Installs a new sink as the runtime's haptics device.</summary>
    public static DesktopHaptics Install(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var sink = new DesktopHaptics();
        runtime.GetModule<HapticsModule>().Device = sink;
        return sink;
    }

    public int Count(HapticPulse pulse) => (uint)pulse < (uint)_counts.Length ? _counts[(int)pulse] : 0;

    public void Pulse(HapticPulse pulse)
    {
        if ((uint)pulse < (uint)_counts.Length)
        {
            _counts[(int)pulse]++;
        }

        Total++;
        _recent.Enqueue(pulse);
        if (_recent.Count > RecentLimit)
        {
            _recent.Dequeue();
        }
    }

    public void Vibrate() => VibrateCount++;
}
