using Gloamery.Engine;
using Gloamery.Platform.Haptics;

/// <summary>Haptic pulses, only while vibration is switched on; optionally at most one per interval of game time.</summary>
public class HapticManager : Component
{
    public static HapticManager? Instance;

    /// <summary>Game time (seconds) from which the next limited pulse may fire.</summary>
    public float nextTimeToHaptic;

    /// <summary>The pulse styles; the numbers are the platform's pulse styles.</summary>
    public enum HapticType
    {
        Selection = 0,
        Success = 1,
        Warning = 2,
        Failure = 3,
        LightImpact = 4,
        MediumImpact = 5,
        HeavyImpact = 6,
        RigidImpact = 7,
        SoftImpact = 8,
        None = 9,
    }

    public void GenerateHaptic(HapticType type)
    {
        if (DataManager.Vibration)
        {
            HapticsModule.Current.Pulse((HapticPulse)(int)type);
        }
    }

    /// <summary>A pulse unless one fired less than <paramref name="interval"/> seconds of game time ago.</summary>
    public void GenerateHapticWithInterval(HapticType type, float interval)
    {
        if (!DataManager.Vibration || GameClock.Time < nextTimeToHaptic)
        {
            return;
        }

        nextTimeToHaptic = GameClock.Time + interval;
        HapticsModule.Current.Pulse((HapticPulse)(int)type);
    }

    /// <summary>The device's plain vibration.</summary>
    public void NecessaryAndroidCall() => HapticsModule.Current.Vibrate();

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }
    }
}
