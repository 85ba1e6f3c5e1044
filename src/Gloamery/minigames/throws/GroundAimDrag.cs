using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;

/// <summary>
/// The drag of both aimed throws: a finger that went down moves the point the aim point heads for
/// (forward along x, sideways along z, within the bounds), the aim point catches up a fraction of the
/// way every frame (so it lags behind while it follows), and letting go throws once. The two games
/// differ in which way the court runs and in what the release starts.
/// </summary>
public abstract class GroundAimDrag : Component
{
    public const float PixelScale = 0.01f;

    public bool isTapped;
    public Vector3 newPos;
    [RequiredLink] public NodeTransform DestinationTransform = null!;
    [RequiredLink] public TrajectoryCalculator TrajectoryCalculator = null!;
    public MovementDataStruct MovementData;
    public bool isThrowed;

    /// <summary>+1 when dragging up moves the aim along +x, -1 when along -x; sideways goes the other way round.</summary>
    protected abstract float Forward { get; }

    public void Subscribe() => MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMove, OnTouchEnded);

    public void Unsubscribe() => MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMove, OnTouchEnded);

    /// <summary>A finger down starts a drag from where the aim point is (ignored once thrown).</summary>
    public void OnTouchBegan(TouchInput touch)
    {
        if (isThrowed)
        {
            return;
        }

        HideTutorial();
        newPos = DestinationTransform.Position;
        isTapped = true;
    }

    public void OnTouchMove(TouchInput touch)
    {
        if (!isTapped)
        {
            return;
        }

        var d = touch.DeltaScreenPosition;
        newPos.X = Math.Clamp(newPos.X + (Forward * d.Y * MovementData.ForwardSpeed * PixelScale), MovementData.XMinClampValue, MovementData.XMaxClampValue);
        newPos.Z = Math.Clamp(newPos.Z - (Forward * d.X * MovementData.SideSpeed * PixelScale), MovementData.ZMinClampValue, MovementData.ZMaxClampValue);
        newPos.Y = DestinationTransform.Position.Y;
    }

    /// <summary>Letting go (only of a drag that began here): the marker and the arc go and the thrower throws.</summary>
    public void OnTouchEnded(TouchInput touch)
    {
        if (!isTapped)
        {
            return;
        }

        isThrowed = true;
        AimObject?.SetActive(false);
        isTapped = false;
        TrajectoryCalculator.EnableTrajectoryPath(false);
        StartThrow();
    }

    /// <summary>The aim marker of the game.</summary>
    protected abstract SceneNode? AimObject { get; }

    protected abstract void HideTutorial();

    /// <summary>What the release sets going: the thrower's throw, whose release frame throws the projectile.</summary>
    protected abstract void StartThrow();

    /// <summary>Shows the arc with the game's marker at its end.</summary>
    protected void ShowArc()
    {
        TrajectoryCalculator.aimSprite = AimObject;
        TrajectoryCalculator.Initialize();
    }

    /// <summary>The release frame: a pulse, and the projectile leaves with the arc's launch and the aim's verdict.</summary>
    protected void Release(Action<float, Vector3, bool>? throwProjectile)
    {
        MiniGameFeedback.StepPulse();
        throwProjectile?.Invoke(TrajectoryCalculator.gravity, TrajectoryCalculator.GetInitialVelocity(), TrajectoryCalculator.isCorrect);

        Unsubscribe();
    }

    /// <summary>Every frame while a finger drags: the aim point moves clamp01(sensitivity × frame time) of the way to where it heads.</summary>
    protected override void OnUpdate()
    {
        if (isTapped)
        {
            DestinationTransform.Position = Vector3.Lerp(DestinationTransform.Position, newPos, Math.Clamp(MovementData.Sensitivity * GameClock.DeltaTime, 0f, 1f));
        }
    }
}
