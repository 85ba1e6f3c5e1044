using System.Numerics;

namespace Gloamery.Engine.Ui;

/// <summary>
/// Moves its <see cref="Content"/> with a dragging finger, horizontally and/or vertically, inside
/// <see cref="Viewport"/> (its own rectangle by default; give the viewport a <see cref="UiMask"/> to
/// clip). The content follows the finger exactly from where it went down. Without
/// <see cref="Inertia"/> (the default) the content stops when the finger lifts; with it, it glides on,
/// slowing by <see cref="DecelerationRate"/> per second of real time. Other components on the same
/// node get the same begin-drag, drag and end-drag events; code can also listen to
/// <see cref="DragBegan"/>, <see cref="Dragged"/> and <see cref="DragEnded"/>.
/// </summary>
public sealed class UiScrollView : Component, IDragBeginReceiver, IDragReceiver, IDragEndReceiver, IPointerDownReceiver
{
    private Vector2 _startContent;
    private Vector2 _startLocal;
    private Vector2 _lastContent;
    private bool _dragging;

    public UiRect? Content { get; set; }

    /// <summary>The visible area; this node's rectangle when unset.</summary>
    public UiRect? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    public UiScrollMovement Movement { get; set; } = UiScrollMovement.Clamped;

    public bool Inertia { get; set; }

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content speed in units per second (while gliding, and measured while dragging).</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>The content's anchored position.</summary>
    public Vector2 ContentPosition
    {
        get => Content?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (Content is not null)
            {
                Content.AnchoredPosition = Limit(value);
            }
        }
    }

    public event Action<PointerInfo>? DragBegan;

    public event Action<PointerInfo>? Dragged;

    public event Action<PointerInfo>? DragEnded;

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    void IPointerDownReceiver.OnPointerDown(PointerInfo pointer) => StopMovement();

    void IDragBeginReceiver.OnBeginDrag(PointerInfo pointer)
    {
        if (Content is null)
        {
            return;
        }

        _dragging = true;
        StopMovement();
        _startContent = Content.AnchoredPosition;
        _lastContent = _startContent;
        _startLocal = ToContentParent(pointer.PressPosition);
        Raise(DragBegan, pointer);
    }

    void IDragReceiver.OnDrag(PointerInfo pointer)
    {
        if (Content is null || !_dragging)
        {
            return;
        }

        var offset = ToContentParent(pointer.Position) - _startLocal;
        var wanted = _startContent + new Vector2(Horizontal ? offset.X : 0f, Vertical ? offset.Y : 0f);
        var next = Limit(wanted);
        Content.AnchoredPosition = next;
        var dt = (float)Node.Runtime.Clock.UnscaledDeltaTime;
        if (dt > 0f)
        {
            Velocity = (next - _lastContent) / dt;
        }

        _lastContent = next;
        Raise(Dragged, pointer);
    }

    void IDragEndReceiver.OnEndDrag(PointerInfo pointer)
    {
        _dragging = false;
        if (!Inertia)
        {
            StopMovement();
        }

        Raise(DragEnded, pointer);
    }

    /// <summary>Glides the content after a drag (real time, so a stopped game clock does not freeze the UI).</summary>
    protected internal override void OnLateUpdate()
    {
        if (_dragging || Content is null || Velocity == Vector2.Zero)
        {
            return;
        }

        var dt = (float)Node.Runtime.Clock.UnscaledDeltaTime;
        var next = Limit(Content.AnchoredPosition + (Velocity * dt));
        Content.AnchoredPosition = next;
        Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (Velocity.Length() < 1f)
        {
            StopMovement();
        }
    }

    private static void Raise(Action<PointerInfo>? handlers, PointerInfo pointer)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<PointerInfo>)d)(pointer);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "A scroll view listener failed");
            }
        }
    }

    private Vector2 ToContentParent(Vector2 referencePoint)
    {
        var parent = Content?.Node.Parent;
        if (parent is null || UiCanvas.RootOf(parent) is not { } canvas || !canvas.TryGetScreenMatrix(parent, out var m) ||
            !Matrix3x2.Invert(m, out var inverse))
        {
            return referencePoint;
        }

        return Vector2.Transform(referencePoint, inverse);
    }

    /// <summary>Keeps a clamped content covering the viewport (or at its top-left edge when smaller).</summary>
    private Vector2 Limit(Vector2 anchored)
    {
        if (Movement != UiScrollMovement.Clamped || Content is null)
        {
            return anchored;
        }

        var viewport = Viewport ?? Node.GetComponent<UiRect>();
        if (viewport is null || !ReferenceEquals(Content.Node.Parent, viewport.Node))
        {
            return anchored;
        }

        var current = Content.AnchoredPosition;
        var local = Content.Transform.LocalPosition;
        var shift = anchored - current;
        var box = Content.LocalBox;
        var min = new Vector2(local.X, local.Y) + shift + box.Min;
        var max = new Vector2(local.X, local.Y) + shift + box.Max;
        var view = viewport.LocalBox;

        var dx = 0f;
        if (box.Width > view.Width)
        {
            dx = min.X > view.Min.X ? view.Min.X - min.X : max.X < view.Max.X ? view.Max.X - max.X : 0f;
        }
        else
        {
            dx = view.Min.X - min.X;
        }

        var dy = 0f;
        if (box.Height > view.Height)
        {
            dy = min.Y > view.Min.Y ? view.Min.Y - min.Y : max.Y < view.Max.Y ? view.Max.Y - max.Y : 0f;
        }
        else
        {
            dy = view.Max.Y - max.Y;
        }

        return anchored + new Vector2(Horizontal ? dx : 0f, Vertical ? dy : 0f);
    }
}
