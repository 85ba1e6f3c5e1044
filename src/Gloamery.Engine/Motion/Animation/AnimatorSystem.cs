namespace Gloamery.Engine.Motion.Animation;

/// <summary>
/// Advances every active, enabled <see cref="ClipAnimator"/> once per frame in the
/// <see cref="FramePhase.Tweens"/> phase, after tweens and timeline directors.
/// </summary>
public sealed class AnimatorSystem : EngineModule
{
    private readonly List<ClipAnimator> _animators = new();
    private readonly List<ClipAnimator> _snapshot = new();
    private IDisposable? _phase;

    public int Count => _animators.Count;

    internal void Register(ClipAnimator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Unregister(ClipAnimator animator) => _animators.Remove(animator);

    protected internal override void Attach(EngineRuntime runtime) =>
        _phase = runtime.AddPhaseHandler(FramePhase.Tweens, Tick, order: 20);

    protected internal override void Detach()
    {
        _phase?.Dispose();
        _animators.Clear();
    }

    private void Tick()
    {
        if (_animators.Count == 0)
        {
            return;
        }

        var scaled = Runtime.Clock.DeltaTime;
        var real = Runtime.Clock.UnscaledDeltaTime;

        // Clip events may add or destroy animators: walk a copy (reused, no allocation).
        _snapshot.Clear();
        _snapshot.AddRange(_animators);
        foreach (var a in _snapshot)
        {
            if (a.IsDestroyed || !a.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                a.Tick(a.RealTime ? real : scaled);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"Animator on '{a.Node.Name}' failed this frame");
            }
        }

        _snapshot.Clear();
    }
}
