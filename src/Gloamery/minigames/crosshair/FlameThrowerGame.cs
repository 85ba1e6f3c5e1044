using System.Collections;
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// Burn the ghosts before they reach their targets: while the finger is down the holder fires, and
/// dragging moves the crosshair (by the finger's movement) over a ghost, which burns after about two
/// seconds in the flame. Every ghost burnt wins; the first ghost to arrive loses at once, and no other
/// arrives after it.
/// </summary>
public class FlameThrowerGame : MiniGameBase
{
    public const float GhostsStartAfter = 0.25f;

    [RequiredLink] public List<FlameThrowerGhost> FlameThrowerGhosts = new();
    [RequiredLink] public SceneNode cameraHolder = null!;
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public SceneNode dragHintUI = null!;

    /// <summary>The character holding the flame thrower.</summary>
    [RequiredLink] public NodeTransform bill = null!;
    [RequiredLink] public CharacterAnimationController billAnimation = null!;
    [RequiredLink] public AnimationClip idleAnimation = null!;
    [RequiredLink] public AnimationClip fireAnimation = null!;

    /// <summary>The fire (with its burning volume), shown while the finger is down.</summary>
    [RequiredLink] public SceneNode flameThrowerFire = null!;

    /// <summary>The flame's emitter, turned toward the aim.</summary>
    [RequiredLink] public NodeTransform fireParticle = null!;

    [RequiredLink] public UiImage crossair = null!;
    [RequiredLink] public SceneCamera Camera = null!;

    /// <summary>Ghosts of the background that drift toward the holder and play no part.</summary>
    [RequiredLink] public List<NodeTransform> OtherGhosts = new();

    public Vector3 lastMousePosition;
    public Vector3 lastCrossairPosition;

    /// <summary>The photo game of the level, which plays the music the story chose.</summary>
    [RequiredLink] public TakeGhostPhotoGame takeGhostPhotoGame = null!;

    [RequiredLink] public SoundHolder flameThrowerSound = null!;
    [RequiredLink] public SoundHolder ghostBurnedSound = null!;

    // The game has reported (or is reporting): a second arrival, or a burn that finishes afterwards, changes nothing.
    private bool _ended;

    private FlameReach? _flame;

    public override void Play(Action Success, Action Fail)
    {
        foreach (var ghost in OtherGhosts)
        {
            ghost.LookAt(bill.Position);
        }

        cameraHolder.SetActive(true);
        canvas.SetActive(true);
        dragHintUI.SetActive(true);
        billAnimation.BeginAnimation(idleAnimation);
        base.Play(Success, Fail);
        _ended = false;
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnd);
        StartRoutine(GhostsComeLater());
        StartRoutine(MusicNextFrame());
    }

    public void OnTouchBegan(TouchInput touch)
    {
        flameThrowerSound.PlaySound(false);
        (lastCrossairPosition, lastMousePosition) = Crosshair.Begin(crossair, touch.ScreenPosition, dragHintUI);
        flameThrowerFire.SetActive(true);
        billAnimation.BeginAnimation(fireAnimation);
    }

    /// <summary>Every frame the finger is down, moving or resting: the aim follows, and a ghost under it takes a burn step.</summary>
    public void OnTouchMoved(TouchInput touch)
    {
        if (!Crosshair.Move(crossair, Camera, touch.ScreenPosition, lastMousePosition, lastCrossairPosition, out var hit))
        {
            return;
        }

        Crosshair.TurnToward(bill, hit.Point, bill.Position.Y);

        var toward = hit.Point - flameThrowerFire.Transform.Position;
        if (toward.LengthSquared() > 1e-8f)
        {
            fireParticle.Rotation = EulerAngles.LookRotation(toward, Vector3.UnitY);
        }

        _flame?.ReachTo(hit.Point);

        if (hit.Node.GetComponent<FlameThrowerGhost>() is { isBurned: false } ghost)
        {
            ghost.Burn();
        }
    }

    public void OnTouchEnd(TouchInput touch)
    {
        flameThrowerSound.FadeOutStopSound();
        Crosshair.End(crossair, dragHintUI);
        lastCrossairPosition = crossair.Transform.Position;
        flameThrowerFire.SetActive(false);
        billAnimation.BeginAnimation(idleAnimation);
    }

    /// <summary>A ghost is burnt: its sound, and the win when it was the last.</summary>
    public void CheckDone()
    {
        ghostBurnedSound.PlaySound(false);
        if (FlameThrowerGhosts.All(g => g.isBurned))
        {
            Complete();
        }
    }

    /// <summary>A ghost has arrived: every flight stops (no other arrives), the fire goes out and the game fails at once.</summary>
    public override void Fail()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        flameThrowerSound.FadeOutStopSound();
        flameThrowerFire.SetActive(false);
        StopDrifting();
        foreach (var ghost in FlameThrowerGhosts)
        {
            ghost.StopMove();
        }

        Close();
        base.Fail();
    }

    public override void Complete()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        flameThrowerSound.FadeOutStopSound();
        StopDrifting();
        flameThrowerFire.SetActive(false);
        Close();
        base.Complete();
    }

    protected override void OnWake()
    {
        _flame = FlameReach.Of(fireParticle);
        cameraHolder.SetActive(false);
        canvas.SetActive(false);
        flameThrowerFire.SetActive(false);
    }

    private void Close()
    {
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnd);
        cameraHolder.SetActive(false);
        canvas.SetActive(false);
    }

    private void StopDrifting()
    {
        foreach (var ghost in OtherGhosts)
        {
            ghost.KillTweens();
        }
    }

    private IEnumerator GhostsComeLater()
    {
        yield return new WaitSeconds(GhostsStartAfter);
        foreach (var ghost in FlameThrowerGhosts)
        {
            ghost.Node.SetActive(true);
            ghost.OnReached = Fail;
            ghost.OnBurned = CheckDone;
            ghost.BeginMove();
        }

        foreach (var ghost in OtherGhosts)
        {
            ghost.MoveTo(bill.Position, FlameThrowerGhost.Speed).BySpeed();
        }
    }

    private IEnumerator MusicNextFrame()
    {
        yield return null;
        takeGhostPhotoGame.PlayMusic();
    }
}
