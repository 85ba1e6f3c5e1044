using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;

/// <summary>A sent bubble with a read tick that turns blue, with a little bounce, once the message is read.</summary>
public class LanaMessageBubble : MessageBubble
{
    public const float ShrinkTo = 0.75f;
    public const float ShrinkSeconds = 0.05f;
    public const float GrowSeconds = 0.1f;

    /// <summary>The tick's picture; bubbles without a tick (received ones) leave it unset.</summary>
    public SpriteVisual? seenTick;

    /// <summary>The tick's picture once read.</summary>
    public Sprite? blueTick;

    /// <summary>The tick dips to three quarters of its size, turns blue and springs back (out-back) to its size.</summary>
    public void SetBlueTick()
    {
        if (seenTick is null)
        {
            return;
        }

        var tick = seenTick;
        var size = tick.Transform.LocalScale;
        tick.Transform.KillTweens();
        Tweens.Chain()
            .Append(tick.Transform.ScaleTo(size * ShrinkTo, ShrinkSeconds))
            .AppendCallback(() => tick.Sprite = blueTick)
            .Append(tick.Transform.ScaleTo(size, GrowSeconds).WithEase(Ease.OutBack))
            .OwnedBy(tick.Transform);
    }
}
