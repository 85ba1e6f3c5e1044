using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;

/// <summary>
/// The camera rig's verbs (the level controller forwards its camera verbs here): ride with a target,
/// or travel to it in world space by speed or in half a second. Skip mode rides at once.
/// </summary>
public class CameraController : Component
{
    public const float TravelSpeed = 3f;
    public const float TravelSeconds = 0.5f;

    public static CameraController? Instance;

    /// <summary>Sets the main camera's near clip plane.</summary>
    public static void SetMainCameraNearPlane(float near)
    {
        var camera = SceneCamera.Main;
        if (camera is null)
        {
            EngineLog.Warning("There is no main camera (a SceneCamera tagged \"MainCamera\") to take a near plane.");
            return;
        }

        camera.NearClip = near;
    }

    /// <summary>Makes the rig a child of <paramref name="target"/>, sitting exactly on it.</summary>
    public virtual void SetCameraTransform(SceneNode target)
    {
        Transform.KillTweens();
        Transform.SetParent(target.Transform, keepWorldPose: false);
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    /// <summary>Detaches the rig and travels to the target at 3 units (and degrees) per second; skip mode rides at once.</summary>
    public virtual void MoveCameraTransform(SceneNode target) => Travel(target, TravelSpeed, bySpeed: true);

    /// <summary>As <see cref="MoveCameraTransform"/>, taking half a second.</summary>
    public virtual void MoveCameraTransformByDuration(SceneNode target) => Travel(target, TravelSeconds, bySpeed: false);

    private void Travel(SceneNode target, float amount, bool bySpeed)
    {
        if (GameStateController.Instance is { IsDestroyed: false, isSkipped: true })
        {
            SetCameraTransform(target);
            return;
        }

        Transform.KillTweens();
        Transform.SetParent(null, keepWorldPose: true);
        var move = Transform.MoveTo(target.Transform.Position, amount);
        var turn = Transform.RotateTo(target.Transform.EulerAngles, amount);
        if (bySpeed)
        {
            move.BySpeed();
            turn.BySpeed();
        }
    }

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }
    }
}
