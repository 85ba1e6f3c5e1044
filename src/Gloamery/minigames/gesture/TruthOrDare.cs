using System.Collections;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;

/// <summary>
/// Spin the bottle: one tap anywhere sets it turning: three quick turns, then a last long turn that
/// slows to a stop where the story wants it to point, and the game completes. It cannot fail.
/// </summary>
public class TruthOrDare : MiniGameBase
{
    public const float QuickTurnSeconds = 0.5f;
    public const int QuickTurns = 3;
    public const float LastTurnSeconds = 1f;

    [RequiredLink] public NodeTransform bottle = null!;
    [RequiredLink] public NodeTransform bottleTarget = null!;
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public NodeTransform tutorialHand = null!;
    [RequiredLink] public AudioController sound = null!;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        MiniGameTouch.Subscribe(OnTap);
        canvas.SetActive(true);
        if (SceneCamera.Main is { } camera)
        {
            var at = MiniGameRay.ScreenPoint(camera, bottle.Position);
            tutorialHand.Position = new System.Numerics.Vector3(at, tutorialHand.Position.Z);
            MiniGameHints.Pulse(tutorialHand);
        }
    }

    /// <summary>
    /// The first tap spins the bottle. Each quick turn is by the bottle's own angles, relative, and
    /// restarts from where the spin began (so the quick turns repeat one turn); the last turn is by the
    /// target's angles from where the quick turns left it.
    /// </summary>
    public void OnTap(TouchInput touch)
    {
        MiniGameTouch.Unsubscribe(OnTap);
        MiniGameFeedback.StepPulse();
        tutorialHand.KillTweens();
        sound.Play();
        canvas.SetActive(false);
        var quick = bottle.RotateTo(bottle.EulerAngles, QuickTurnSeconds, RotationPath.BeyondFullTurn).AsRelative().WithLoops(QuickTurns);
        var last = bottle.RotateTo(bottleTarget.EulerAngles, LastTurnSeconds, RotationPath.BeyondFullTurn).AsRelative().WithEase(Ease.OutSine);
        Tweens.Chain().Append(quick).Append(last.WhenDone(() => StartRoutine(CompleteNextFrame())));
    }

    protected override void OnWake() => canvas.SetActive(false);

    private IEnumerator CompleteNextFrame()
    {
        yield return null;
        Complete();
    }
}
