/// <summary>The family's feedback: one light pulse per successful step, at most one per 0.2 s of game time.</summary>
public static class MiniGameFeedback
{
    public const float StepPulseInterval = 0.2f;

    /// <summary>A medium pulse for a successful step; a stream of steps gives a pulse train, not a buzz.</summary>
    public static void StepPulse() =>
        HapticManager.Instance?.GenerateHapticWithInterval(HapticManager.HapticType.MediumImpact, StepPulseInterval);
}
