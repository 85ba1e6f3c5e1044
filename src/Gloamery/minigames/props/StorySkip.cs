/// <summary>How long a story prop's motion takes: its own time in normal play, none while the player skips.</summary>
public static class StorySkip
{
    public static bool IsSkipping => GameStateController.Instance is { IsDestroyed: false, isSkipped: true };

    /// <summary><paramref name="seconds"/>, or 0 while skipping.</summary>
    public static float Seconds(float seconds) => IsSkipping ? 0f : seconds;
}
