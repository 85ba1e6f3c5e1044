using Gloamery.Engine;
using Gloamery.Engine.Motion.Animation;

/// <summary>The torch thrower on its model: the throw clip's release frame lets the torch go.</summary>
public class TorchGameThrower : Component
{
    public const string ThrowTrigger = "TorchThrowing";

    public ClipAnimator? animator;

    /// <summary>Runs at the release frame of the throw.</summary>
    public Action? OnThrow;

    /// <summary>Starts the throw clip.</summary>
    public void PlayThrowAnim() => animator?.SetTrigger(ThrowTrigger);

    /// <summary>Called by the throw clip's event at its release frame (animation time, once per pass).</summary>
    public void OnThrowTorchEvent() => OnThrow?.Invoke();
}
