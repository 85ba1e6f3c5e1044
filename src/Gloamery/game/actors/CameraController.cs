using Gloamery.Engine;

/// <summary>The level camera's verbs.</summary>
public class CameraController : Component
{
    public static CameraController? Instance;

    public static void SetMainCameraNearPlane(float near)
    {
        _ = near;
    }

    public virtual void SetCameraTransform(SceneNode target)
    {
        _ = target;
    }

    public virtual void MoveCameraTransform(SceneNode target)
    {
        _ = target;
    }

    public virtual void MoveCameraTransformByDuration(SceneNode target)
    {
        _ = target;
    }
}
