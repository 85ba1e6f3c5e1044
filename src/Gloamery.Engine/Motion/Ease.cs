namespace Gloamery.Engine.Motion;

/// <summary>
/// Shapes of progress over a tween's time. "In" starts slow, "Out" ends slow, "InOut" does both.
/// Tweens default to <see cref="OutQuad"/>; chains to <see cref="Linear"/>.
/// </summary>
public enum Ease
{
    Linear = 0,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InExpo,
    OutExpo,
    InOutExpo,

    /// <summary>Pulls back a little before leaving (overshoot 1.70158).</summary>
    InBack,

    /// <summary>Overshoots the end a little and settles back.</summary>
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
