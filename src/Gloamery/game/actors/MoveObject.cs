using Gloamery.Engine;
using Gloamery.Engine.Motion;

/// <summary>Moves its object onto a target object (and optionally into its rotation) over a duration.</summary>
public class MoveObject : Component
{
    public SceneNode? target;
    public bool isRotation;
    public float duration;

    /// <summary>Tweens to the target; at once in skip mode or with a duration of 0.</summary>
    public void Move()
    {
        if (target is null)
        {
            EngineLog.Warning($"MoveObject on '{Node.Name}' has no target to move to.");
            return;
        }

        var skipping = GameStateController.Instance is { IsDestroyed: false, isSkipped: true };
        if (skipping || duration <= 0f)
        {
            Transform.KillTweens();
            Transform.Position = target.Transform.Position;
            if (isRotation)
            {
                Transform.Rotation = target.Transform.Rotation;
            }

            return;
        }

        Transform.MoveTo(target.Transform.Position, duration);
        if (isRotation)
        {
            Transform.RotateTo(target.Transform.EulerAngles, duration);
        }
    }
}
