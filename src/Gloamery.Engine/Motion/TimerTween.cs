namespace Gloamery.Engine.Motion;

/// <summary>A tween that changes nothing: it waits its delay and then ends (delayed calls, spacers).</summary>
internal sealed class TimerTween : Tween
{
    public TimerTween(float seconds)
        : base(0f)
    {
        if (float.IsNaN(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 or more seconds.");
        }

        Delay = seconds;
        Ease = Ease.Linear;
    }

    protected override void Begin()
    {
    }

    protected override void Apply(int loopIndex, float eased, float linear)
    {
    }
}
