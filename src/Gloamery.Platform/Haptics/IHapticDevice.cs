namespace Gloamery.Platform.Haptics;

/// <summary>The device's vibration motor as the game reaches it. Main thread only.</summary>
public interface IHapticDevice
{
    /// <summary>One pulse in the given style.</summary>
    void Pulse(HapticPulse pulse);

    /// <summary>The device's plain default vibration.</summary>
    void Vibrate();
}
