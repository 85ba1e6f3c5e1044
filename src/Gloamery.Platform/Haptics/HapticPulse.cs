namespace Gloamery.Platform.Haptics;

/// <summary>The pulse styles a haptics device offers (the numbers are the game's own pulse types).</summary>
public enum HapticPulse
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
