using Gloamery.Engine;
using Gloamery.Engine.Motion;

/// <summary>The talking board's pointer, moved by story steps to its marks (at once while skipping; a pause inside a move stays).</summary>
public class OijaBoard : Component
{
    public const float YesSeconds = 1f;
    public const float NumberSeconds = 0.75f;
    public const float PauseSeconds = 0.5f;

    public NodeTransform? yesTarget;
    public NodeTransform? threeTarget;
    public NodeTransform? fourTarget;
    public NodeTransform? indicator;

    /// <summary>The pointer glides to "yes".</summary>
    public void Yes()
    {
        if (indicator is null || yesTarget is null)
        {
            return;
        }

        indicator.KillTweens();
        Glide(yesTarget, YesSeconds);
    }

    /// <summary>The pointer spells a number: to 3, a pause, then to 4.</summary>
    public void BreastSize()
    {
        if (indicator is null || threeTarget is null || fourTarget is null)
        {
            return;
        }

        indicator.KillTweens();
        Tweens.Chain()
            .Append(Glide(threeTarget, NumberSeconds))
            .AppendInterval(PauseSeconds)
            .Append(Glide(fourTarget, NumberSeconds))
            .OwnedBy(indicator);
    }

    private Tween Glide(NodeTransform to, float seconds) =>
        indicator!.MoveTo(to.Position, StorySkip.Seconds(seconds)).WithEase(Ease.OutQuad);
}
