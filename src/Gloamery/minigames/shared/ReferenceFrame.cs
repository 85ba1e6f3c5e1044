using Gloamery.Engine;

/// <summary>
/// The games' per-report gesture constants (a swipe's pixels in one move report, a push speed per
/// pixel of one report, a spin per tween update) are tuned at 60 reports a second. A frame that lasts
/// longer carries a longer stretch of the finger's (or the tween's) motion, so these constants are
/// scaled by how many 60 Hz reference frames the frame lasted: a slow machine at 30 frames a second
/// plays as one at 60. Pixel amounts are reference pixels (1080 × 1920), as touch input reports them.
/// </summary>
public static class ReferenceFrame
{
    public const float Rate = 60f;

    /// <summary>Reference frames in this frame's real (unscaled) duration: 1 at 60 fps, 2 at 30 fps. For finger motion, which runs in real time.</summary>
    public static float RealFrames => Frames(GameClock.UnscaledDeltaTime);

    /// <summary>Reference frames in this frame's game-time step: for motion that runs on game time (tweens).</summary>
    public static float GameFrames => Frames(GameClock.DeltaTime);

    /// <summary>A frame of no measurable length counts as one reference frame, so nothing divides by zero.</summary>
    public static float Frames(float seconds) => seconds > 0f && float.IsFinite(seconds) ? seconds * Rate : 1f;
}
