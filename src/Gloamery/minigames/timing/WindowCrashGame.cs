using System.Collections;
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Physics;

/// <summary>
/// Kick a window in: as the door kick, but the dial appears only a second after the game starts, and
/// a good kick shatters the pane into its pieces, which fly away from the kicker.
/// </summary>
public class WindowCrashGame : KickGame
{
    /// <summary>Velocity change given to every piece of the pane, along the line from the kicker to the piece.</summary>
    public const float ShatterSpeed = 15f;

    [RequiredLink] public SceneNode camera = null!;
    [RequiredLink] public AnimationClip perfectKick = null!;
    [RequiredLink] public SceneNode window = null!;
    [RequiredLink] public List<PhysicsBody> brokenGlasses = new();

    public override void Play(Action Success, Action Fail)
    {
        camera.SetActive(true);
        StartSwinging();
        StartRoutine(ShowDialAfterASecond());
        base.Play(Success, Fail);
    }

    /// <summary>The perfect kick; 0.4 s later the pane bursts and the level goes on.</summary>
    public override void Complete()
    {
        canvas.SetActive(false);
        characterAnimationController.BeginAnimation(perfectKick);
        StartRoutine(Shatter());
    }

    protected override void OnWake()
    {
        camera.SetActive(false);
        canvas.SetActive(false);
    }

    // The needle already swings, hidden, during this second; a tap in it reaches no handler.
    private IEnumerator ShowDialAfterASecond()
    {
        yield return new WaitSeconds(1f);
        canvas.SetActive(true);
        MiniGameTouch.Subscribe(OnTouchDown);
    }

    private IEnumerator Shatter()
    {
        yield return new WaitSeconds(0.4f);
        MiniGameFeedback.StepPulse();
        camera.SetActive(false);
        window.SetActive(false);
        var from = characterAnimationController.Transform.Position;
        foreach (var piece in brokenGlasses)
        {
            if (piece.IsDestroyed)
            {
                continue;
            }

            piece.Node.SetActive(true);
            piece.IsKinematic = false;
            piece.UseGravity = true;
            var away = piece.Transform.Position - from;
            if (away.LengthSquared() > 0f)
            {
                piece.AddForce(Vector3.Normalize(away) * ShatterSpeed, ForceKind.VelocityChange);
            }
        }

        base.Complete();
    }
}
