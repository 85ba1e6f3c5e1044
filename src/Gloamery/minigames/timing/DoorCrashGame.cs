using BraskTools;
using BraskTools.Extentions;
using Gloamery.Engine;

/// <summary>
/// Kick a door in: tap while the needle swings through the middle of its dial. A tap outside the
/// window is a weak kick, and the player tries again; the kick cannot fail.
/// </summary>
public class DoorCrashGame : KickGame
{
    public override void Play(Action Success, Action Fail)
    {
        canvas.SetActive(true);
        StartSwinging();
        MiniGameTouch.Subscribe(OnTouchDown);
        base.Play(Success, Fail);
    }

    /// <summary>The door gives at once; the pulse follows the kick's impact. The tap handler stays, and later taps find the flag off.</summary>
    public override void Complete()
    {
        base.Complete();
        this.Invoke(MiniGameFeedback.StepPulse, 0.4f);
    }

    protected override void OnWake() => canvas.SetActive(false);
}
