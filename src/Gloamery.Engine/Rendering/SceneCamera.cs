using System.Numerics;
using Gloamery.Engine.Physics;

namespace Gloamery.Engine.Rendering;

/// <summary>
/// A view into the world. Looks along its node's forward (+z) with y up (left-handed). Draws into the
/// window (its <see cref="Viewport"/> part of the 1080 × 1920 reference) or into
/// <see cref="TargetTexture"/>; several cameras draw in <see cref="Depth"/> order.
/// Screen points are in reference pixels (or target texture pixels) with the origin at the bottom left;
/// viewport points are 0..1 across the camera's own viewport; the z of a projected point is its distance
/// in front of the camera along the forward axis.
/// </summary>
public sealed class SceneCamera : Component
{
    /// <summary>The tag that makes a camera <see cref="Main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    private const float DegToRad = MathF.PI / 180f;
    private float _depth;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic only).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>Drawing order: lower first, so a higher depth draws over a lower one.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (Node is not null && Node.Runtime.TryGetModule<RenderWorld>(out var world))
            {
                world!.CameraDepthChanged();
            }
        }
    }

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Color;

    public Rgba ClearColor { get; set; } = new(0.10f, 0.10f, 0.16f);

    /// <summary>Layers this camera draws, one bit per layer (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Where to draw instead of the window (a render target texture), or null.</summary>
    public TextureRef? TargetTexture { get; set; }

    /// <summary>The enabled camera tagged "MainCamera" that draws first, or null.</summary>
    public static SceneCamera? Main
    {
        get
        {
            // Indexed on purpose: the list is an interface, and its enumerator would allocate every call.
            var cameras = RenderWorld.Current.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].Node.Tag == MainCameraTag)
                {
                    return cameras[i];
                }
            }

            return null;
        }
    }

    /// <summary>Width of what the camera draws into: the target texture, else the reference width.</summary>
    public int TargetWidth => TargetTexture?.Width ?? Node.Runtime.Screen.ReferenceWidth;

    public int TargetHeight => TargetTexture?.Height ?? Node.Runtime.Screen.ReferenceHeight;

    /// <summary>The viewport in target pixels (x, y from the bottom left, width, height), clipped to the target.</summary>
    public ViewportRect PixelRect
    {
        get
        {
            var v = Viewport;
            var x0 = Math.Clamp(v.X, 0f, 1f);
            var y0 = Math.Clamp(v.Y, 0f, 1f);
            var x1 = Math.Clamp(v.X + v.Width, 0f, 1f);
            var y1 = Math.Clamp(v.Y + v.Height, 0f, 1f);
            return new ViewportRect(x0 * TargetWidth, y0 * TargetHeight, Math.Max(0f, x1 - x0) * TargetWidth, Math.Max(0f, y1 - y0) * TargetHeight);
        }
    }

    /// <summary>Width over height of the pixel rectangle.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space (camera at the origin looking along +z); ignores the node's scale.</summary>
    public Matrix4x4 WorldToCamera =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space for row vectors (v * M): x and y to -1..1 across the viewport, depth
    /// from -1 at the near plane to 1 at the far plane, w the distance in front (perspective) or 1.
    /// </summary>
    public Matrix4x4 Projection
    {
        get
        {
            float n = NearClip, f = FarClip, a = Aspect;
            if (Orthographic)
            {
                var s = OrthographicSize;
                var m = Matrix4x4.Identity;
                m.M11 = 1f / (s * a);
                m.M22 = 1f / s;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                return m;
            }

            var t = 1f / MathF.Tan(FieldOfView * DegToRad / 2f);
            return new Matrix4x4(
                t / a, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>Camera-space point to a viewport point (x, y 0..1, z the depth in front).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCamera);
        var (hx, hy) = HalfExtentsAt(v.Z);
        if (hx == 0f || hy == 0f)
        {
            // A point in the camera's own plane has no direction on screen; put it at the centre.
            return new Vector3(0.5f, 0.5f, v.Z);
        }

        return new Vector3((v.X / hx * 0.5f) + 0.5f, (v.Y / hy * 0.5f) + 0.5f, v.Z);
    }

    /// <summary>A viewport point (x, y 0..1, z the depth in front) to the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (hx, hy) = HalfExtentsAt(viewport.Z);
        var local = new Vector3(((viewport.X * 2f) - 1f) * hx, ((viewport.Y * 2f) - 1f) * hy, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + (viewport.X * r.Width), r.Y + (viewport.Y * r.Height), viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0f, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (x, y 0..1; z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(viewport with { Z = NearClip });
        if (Orthographic)
        {
            return new Ray(origin, Transform.Forward);
        }

        var far = ViewportToWorldPoint(viewport with { Z = NearClip + 1f });
        return new Ray(origin, far - origin);
    }

    /// <summary>The ray from the near plane through a screen point in reference pixels (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0f)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Whether the camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() => Node.Runtime.GetModule<RenderWorld>().AddCamera(this);

    protected internal override void OnDisable() => Node.Runtime.GetModule<RenderWorld>().RemoveCamera(this);

    private (float X, float Y) HalfExtentsAt(float depth)
    {
        var a = Aspect;
        if (Orthographic)
        {
            return (OrthographicSize * a, OrthographicSize);
        }

        var hy = depth * MathF.Tan(FieldOfView * DegToRad / 2f);
        return (hy * a, hy);
    }
}
