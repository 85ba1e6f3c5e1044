using System.Numerics;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

namespace Gloamery.Engine.Ui;

/// <summary>
/// The default way pointer events reach scene objects: a ray from the main camera through the
/// touch, against the colliders on the layers the camera sees (triggers included, as props meant to
/// be tapped are often trigger volumes); the nearest collider's node is hit. Nothing is hit when
/// there is no main camera or no physics world.
/// </summary>
public sealed class CameraColliderRaycaster : IScenePointerRaycaster
{
    private readonly EngineRuntime _runtime;

    public CameraColliderRaycaster(EngineRuntime runtime) => _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    public SceneNode? Raycast(Vector2 referencePoint)
    {
        if (!_runtime.TryGetModule<RenderWorld>(out _) || !_runtime.TryGetModule<PhysicsWorld>(out var physics) || physics is null)
        {
            return null;
        }

        var camera = SceneCamera.Main;
        if (camera is null || !camera.IsActiveAndEnabled || camera.TargetTexture is not null)
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(referencePoint);
        return physics.Raycast(ray, out var hit, camera.FarClip, PhysicsWorld.DefaultRaycastLayers & camera.CullingMask) ? hit.Node : null;
    }
}
