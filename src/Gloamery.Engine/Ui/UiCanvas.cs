using System.Numerics;
using Gloamery.Engine.Rendering;

namespace Gloamery.Engine.Ui;

/// <summary>
/// The root of a UI tree. A screen canvas covers the reference area (1080 × 1920 by default) in
/// reference pixels with the origin at the bottom left, whatever the window size; the backend
/// scales and letterboxes it. A world canvas is a rectangle of <see cref="UiRect.SizeDelta"/>
/// units placed in the scene by its node's transform and drawn through <see cref="Camera"/>
/// (when unset, the camera whose picture is on the screen: the main camera unless another
/// full-screen camera draws over it). Screen canvases draw over world canvases; within each kind a
/// higher <see cref="SortOrder"/> draws (and takes touches) on top; equal orders go by creation.
/// A canvas under another canvas is part of the outer one.
/// </summary>
public sealed class UiCanvas : Component
{
    private static long _nextSequence;
    private UiRect? _rect;
    private UiCanvasMode _mode = UiCanvasMode.Screen;
    private Vector3? _poseBeforePlacing;
    private Vector3 _placedAt;

    /// <summary>
    /// Screen or world. A screen canvas owns its transform (it keeps it on the reference area);
    /// switching a freshly created canvas to world gives its transform back as it was.
    /// </summary>
    public UiCanvasMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value)
            {
                return;
            }

            if (value == UiCanvasMode.World && _poseBeforePlacing is { } before && Node is not null && Transform.Position == _placedAt)
            {
                Transform.LocalPosition = before;
            }

            _poseBeforePlacing = null;
            _mode = value;
        }
    }

    /// <summary>Higher draws later, on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>The camera a world canvas is seen through; null means the camera whose picture is on the screen (<see cref="RenderWorld.TopScreenCamera"/>).</summary>
    public SceneCamera? Camera { get; set; }

    /// <summary>The canvas's own rectangle (added when missing).</summary>
    public UiRect Rect => _rect ??= Node.GetComponent<UiRect>() ?? Node.AddComponent<UiRect>();

    /// <summary>Whether this canvas is not inside another canvas.</summary>
    public bool IsRoot => Node.Parent?.GetComponentInParent<UiCanvas>() is null;

    internal long Sequence { get; } = Interlocked.Increment(ref _nextSequence);

    /// <summary>The root canvas of the UI tree a node belongs to, or null.</summary>
    public static UiCanvas? RootOf(SceneNode? node)
    {
        UiCanvas? found = null;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<UiCanvas>() is { } c)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>
    /// The matrix from a node's local space (under this canvas) to reference pixels on the screen;
    /// false for a world canvas with no camera to see it, or behind the camera.
    /// </summary>
    public bool TryGetScreenMatrix(SceneNode node, out Matrix3x2 matrix)
    {
        if (Mode == UiCanvasMode.Screen)
        {
            Place();
            matrix = Flatten(node.Transform.LocalToWorld);
            return true;
        }

        if (!TryGetCanvasToScreen(out var canvasToScreen))
        {
            matrix = default;
            return false;
        }

        var nodeToCanvas = node.Transform.LocalToWorld * Transform.WorldToLocal;
        matrix = Flatten(nodeToCanvas) * canvasToScreen;
        return true;
    }

    /// <summary>
    /// For a world canvas: its plane mapped to reference pixels by the camera, as an affine map
    /// through the projections of its origin and unit axes (exact for flat canvases facing the camera,
    /// close enough for bubbles and labels).
    /// </summary>
    internal bool TryGetCanvasToScreen(out Matrix3x2 canvasToScreen)
    {
        canvasToScreen = Matrix3x2.Identity;
        // Unset, a world canvas is seen through whichever camera's picture is on the screen.
        var camera = Camera ?? (Node.Runtime.TryGetModule<RenderWorld>(out var world) ? world!.TopScreenCamera : null);
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            return false;
        }

        var m = Transform.LocalToWorld;
        var o = camera.WorldToScreenPoint(Vector3.Transform(Vector3.Zero, m));
        var x = camera.WorldToScreenPoint(Vector3.Transform(Vector3.UnitX, m));
        var y = camera.WorldToScreenPoint(Vector3.Transform(Vector3.UnitY, m));
        if (o.Z <= camera.NearClip || x.Z <= 0f || y.Z <= 0f)
        {
            return false;
        }

        canvasToScreen = new Matrix3x2(x.X - o.X, x.Y - o.Y, y.X - o.X, y.Y - o.Y, o.X, o.Y);
        return true;
    }

    /// <summary>Keeps a screen canvas covering the reference area.</summary>
    internal void Place()
    {
        var rect = Rect;
        if (Mode != UiCanvasMode.Screen)
        {
            rect.DrivenSize = null;
            return;
        }

        var size = Node.Runtime.Screen.ReferenceSize;
        rect.DrivenSize = size;
        var position = new Vector3(size * rect.Pivot, 0f);
        if (Transform.Position != position)
        {
            _poseBeforePlacing ??= Transform.LocalPosition;
            Transform.Position = position;
        }

        _placedAt = position;
    }

    /// <inheritdoc />
    protected internal override void OnWake() => Place();

    /// <inheritdoc />
    protected internal override void OnEnable() => Node.Runtime.GetModule<UiSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Node.Runtime.GetModule<UiSystem>().Unregister(this);

    private static Matrix3x2 Flatten(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
}
