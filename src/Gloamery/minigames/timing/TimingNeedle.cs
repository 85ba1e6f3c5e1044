using System.Collections;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion.Animation;

/// <summary>
/// The swinging needle of the tap-timing games: its clock runs only while the game's started flag is
/// set, its value goes 0 to 1 in one second and back in the next, and it is drawn between two
/// orientations. A tap is good only strictly inside the game's window (the borders count as bad).
/// </summary>
public static class TimingNeedle
{
    /// <summary>Advances the needle's clock by the frame time and turns the needle to match.</summary>
    public static void Step(ref float elapsedTime, ref float currentValue, NodeTransform indicator, Vector3 minRotate, Vector3 maxRotate)
    {
        elapsedTime += GameClock.DeltaTime;
        currentValue = PingPong(elapsedTime, 1f);
        Show(currentValue, indicator, minRotate, maxRotate);
    }

    /// <summary>Turns the needle to <paramref name="value"/> of the way from <paramref name="minRotate"/> to <paramref name="maxRotate"/>, on each axis.</summary>
    public static void Show(float value, NodeTransform indicator, Vector3 minRotate, Vector3 maxRotate) =>
        indicator.LocalEulerAngles = minRotate + ((maxRotate - minRotate) * value);

    /// <summary>
    /// A tap on the dial: nothing (null) unless the needle is live; otherwise the needle stops, its
    /// panel hides, and the answer is whether the needle was strictly inside the window.
    /// </summary>
    public static bool? Judge(ref bool isStart, SceneNode panel, float currentValue, float low, float high)
    {
        if (!isStart)
        {
            return null;
        }

        isStart = false;
        panel.SetActive(false);
        return IsGood(currentValue, low, high);
    }

    /// <summary>Good when strictly between the two borders.</summary>
    public static bool IsGood(float value, float low, float high) => value > low && value < high;

    /// <summary>
    /// A kick that missed the window: the kicker plays the weak kick, a pulse comes with its impact
    /// 0.4 s in, and 0.6 s later the kicker is back at idle with the dial shown and the needle live again.
    /// </summary>
    public static IEnumerator WeakKick(CharacterAnimationController kicker, AnimationClip weakKick, AnimationClip idle, SceneNode canvas, Action rearm)
    {
        kicker.BeginAnimation(weakKick);
        yield return new WaitSeconds(0.4f);
        MiniGameFeedback.StepPulse();
        yield return new WaitSeconds(0.6f);
        kicker.BeginAnimation(idle);
        canvas.SetActive(true);
        rearm();
    }

    /// <summary>0 to <paramref name="length"/> and back, over and over, for non-negative time.</summary>
    public static float PingPong(float t, float length)
    {
        var period = length * 2f;
        var m = t - (MathF.Floor(t / period) * period);
        return length - MathF.Abs(m - length);
    }
}
