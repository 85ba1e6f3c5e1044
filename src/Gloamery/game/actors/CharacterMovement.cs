using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;

/// <summary>
/// Walks, runs and turns a character toward target objects with tweens. Speeds are world units (or
/// degrees) per second of game time; looks turn about the vertical axis only. Every verb applies its
/// end result at once in skip mode. A new move stops the running move where it is (no completion).
/// </summary>
public class CharacterMovement : Component
{
    public const float WalkSpeed = 1.22f;
    public const float RunSpeed = 2.5f;
    public const float LookSeconds = 0.5f;

    public CharacterAnimationController? characterAnimationController;
    public Tween? moveTween;
    public Tween? rotateTween;

    public void MoveAndLookDirection(SceneNode target)
    {
        if (IsSkipping)
        {
            MoveDirectly(target);
            LookAtDirectly(target);
            Idle();
            return;
        }

        StartMove(target, WalkSpeed, bySpeed: true, idleAtEnd: true);
        StartLook(target);
    }

    public void RunAndLookDirection(SceneNode target)
    {
        if (IsSkipping)
        {
            LookAtDirectly(target);
            MoveDirectly(target);
            Idle();
            return;
        }

        StartMove(target, RunSpeed, bySpeed: true, idleAtEnd: true);
        StartLook(target);
    }

    public void RunAndLookDirectionWithoutCallback(SceneNode target)
    {
        if (IsSkipping)
        {
            LookAtDirectly(target);
            MoveDirectly(target);
            Idle();
            return;
        }

        StartMove(target, RunSpeed, bySpeed: true, idleAtEnd: false);
        StartLook(target);
    }

    public void MoveAndLookDirectionWithoutCallback(SceneNode target)
    {
        if (IsSkipping)
        {
            LookAtDirectly(target);
            MoveDirectly(target);
            return;
        }

        StartMove(target, WalkSpeed, bySpeed: true, idleAtEnd: false);
        StartLook(target);
    }

    public void MoveSlow(SceneNode target) => MoveBy(target, 0.6f, bySpeed: true);

    public void Move(SceneNode target) => MoveBy(target, WalkSpeed, bySpeed: true);

    public void MoveFast(SceneNode target) => MoveBy(target, 2f, bySpeed: true);

    public void MoveReallyFast(SceneNode target) => MoveBy(target, 3.5f, bySpeed: true);

    /// <summary>Moves in a fixed 4 s whatever the distance.</summary>
    public void MoveDistanceDependent(SceneNode target) => MoveBy(target, 4f, bySpeed: false);

    /// <summary>Turns to the target's rotation at 2 degrees per second.</summary>
    public void Rotate(SceneNode target)
    {
        if (IsSkipping)
        {
            RotateDirectly(target);
            return;
        }

        KillRotate();
        rotateTween = Transform.RotateTo(target.Transform.Rotation, 2f).BySpeed();
    }

    public void LookAt(SceneNode target)
    {
        if (IsSkipping)
        {
            LookAtDirectly(target);
            return;
        }

        StartLook(target);
    }

    public void MoveDirectly(SceneNode target)
    {
        KillMove();
        Transform.Position = target.Transform.Position;
    }

    /// <summary>
    /// Faces the target's x and z at once. A target on the character's own vertical axis gives no
    /// direction (skip mode moves first, then looks): the rotation stays as it was.
    /// </summary>
    public void LookAtDirectly(SceneNode target)
    {
        KillRotate();
        if (FlatLook(target.Transform.Position) is { } look)
        {
            Transform.Rotation = look;
        }
    }

    public void RotateDirectly(SceneNode target)
    {
        KillRotate();
        Transform.Rotation = target.Transform.Rotation;
    }

    public void MoveAndRotateDirectly(SceneNode target)
    {
        MoveDirectly(target);
        RotateDirectly(target);
    }

    private static bool IsSkipping => GameStateController.Instance is { } state && !state.IsDestroyed && state.isSkipped;

    private Quaternion? FlatLook(Vector3 point)
    {
        var dir = point - Transform.Position;
        dir.Y = 0f;
        return dir.LengthSquared() < 1e-10f ? null : EulerAngles.LookRotation(dir, Vector3.UnitY);
    }

    private void MoveBy(SceneNode target, float speedOrSeconds, bool bySpeed)
    {
        if (IsSkipping)
        {
            MoveDirectly(target);
            return;
        }

        StartMove(target, speedOrSeconds, bySpeed, idleAtEnd: false);
    }

    private void StartMove(SceneNode target, float speedOrSeconds, bool bySpeed, bool idleAtEnd)
    {
        KillMove();
        var tween = Transform.MoveTo(target.Transform.Position, speedOrSeconds);
        if (bySpeed)
        {
            tween.BySpeed();
        }

        Tween? self = null;
        tween.WhenDone(() =>
        {
            if (ReferenceEquals(moveTween, self))
            {
                moveTween = null;
            }

            if (idleAtEnd)
            {
                Idle();
            }
        });
        self = tween;
        moveTween = tween;
    }

    private void StartLook(SceneNode target)
    {
        KillRotate();
        rotateTween = Transform.TurnToward(target.Transform.Position, LookSeconds, verticalAxisOnly: true);
    }

    private void KillMove()
    {
        moveTween?.Kill();
        moveTween = null;
    }

    private void KillRotate()
    {
        rotateTween?.Kill();
        rotateTween = null;
    }

    private void Idle() => characterAnimationController?.BeginIdle();

    protected override void OnWake() => characterAnimationController = GetComponent<CharacterAnimationController>();
}
