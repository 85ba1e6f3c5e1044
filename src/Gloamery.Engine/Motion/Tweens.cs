using System.Numerics;

namespace Gloamery.Engine.Motion;

/// <summary>
/// Making and controlling tweens in the current runtime. Transform tweens are extension methods in
/// <see cref="TransformTweens"/>; settings (delay, ease, loops, callbacks...) are in <see cref="TweenConfig"/>.
/// Everything here runs on the main thread.
/// </summary>
public static class Tweens
{
    private static TweenRunner Runner => EngineRuntime.Current.GetModule<TweenRunner>();

    /// <summary>Top-level tweens alive now.</summary>
    public static int AliveCount => Runner.AliveCount;

    /// <summary>Tweens the number behind <paramref name="get"/>/<paramref name="set"/> to <paramref name="end"/>.</summary>
    public static FloatTween To(Func<float> get, Action<float> set, float end, float duration) => new(get, set, end, duration);

    public static Vector2Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) => new(get, set, end, duration);

    public static Vector3Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) => new(get, set, end, duration);

    public static RgbaTween To(Func<Rgba> get, Action<Rgba> set, Rgba end, float duration) => new(get, set, end, duration);

    public static RotationTween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) => new(get, set, end, duration);

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public static FloatTween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var t = new FloatTween(() => from, onValue, to, duration);
        t.From(from);
        return t;
    }

    /// <summary>An empty chain to fill with <see cref="TweenChain.Append"/>, <see cref="TweenChain.Join"/>...</summary>
    public static TweenChain Chain() => new();

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (game time unless set to real time).</summary>
    public static Tween After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new TimerTween(seconds).WhenDone(action);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, optionally completing them first.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    /// <summary>Completes every tween whose target is <paramref name="target"/>.</summary>
    public static int Complete(object target) => Runner.Complete(target);

    public static bool IsTweening(object target) => Runner.IsTweening(target);

    /// <summary>Kills every tween (completing them first when <paramref name="complete"/>).</summary>
    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    /// <inheritdoc cref="TweenRunner.CompleteAll"/>
    public static int CompleteAll() => Runner.CompleteAll();
}
