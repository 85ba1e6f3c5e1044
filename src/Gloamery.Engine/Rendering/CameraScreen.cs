namespace Gloamery.Engine.Rendering;

/// <summary>
/// Shows what <see cref="Camera"/> sees on this node's <see cref="MeshVisual"/> (a monitor, a phone
/// screen): when it wakes it gives the camera a render target of <see cref="Width"/> × <see cref="Height"/>
/// pixels and puts that texture on the visual's material. Without a camera it does nothing.
/// </summary>
public sealed class CameraScreen : Component
{
    public SceneCamera? Camera { get; set; }

    public int Width { get; set; } = 512;

    public int Height { get; set; } = 512;

    /// <summary>The render target the camera draws into (null before waking or without a camera).</summary>
    public TextureRef? Texture { get; private set; }

    /// <summary>Runs on wake: makes the target and wires camera and screen.</summary>
    protected internal override void OnWake()
    {
        if (Camera is null)
        {
            EngineLog.Warning($"CameraScreen on '{Node.Name}' has no Camera to show.");
            return;
        }

        Texture = TextureRef.CreateRenderTarget(Math.Clamp(Width, 1, 4096), Math.Clamp(Height, 1, 4096), Node.Name + " screen");
        Camera.TargetTexture = Texture;
        if (Node.GetComponent<MeshVisual>() is { } visual)
        {
            visual.Material.Texture = Texture;
        }
    }
}
