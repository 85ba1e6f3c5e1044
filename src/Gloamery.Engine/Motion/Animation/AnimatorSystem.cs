namespace Gloamery.Engine.Motion.Animation;

/// <summary>
/// Advances every active, enabled <see cref="ClipAnimator"/> once per frame in the
/// <see cref="FramePhase.Tweens"/> phase, after tweens and timeline directors.
/// </summary>
public sealed class AnimatorSystem : FrameTickedSet<ClipAnimator>
{
    protected override int PhaseOrder => 20;

    protected override bool ShouldAdvance(ClipAnimator item) => item.IsActiveAndEnabled;

    protected override void Advance(ClipAnimator item, double scaled, double real) => item.Tick(item.RealTime ? real : scaled);

    protected override string FailureText(ClipAnimator item) => $"Animator on '{item.Node.Name}' failed this frame";
}
