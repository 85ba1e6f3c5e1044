using System.Numerics;

namespace Gloamery.Engine.Ui;

/// <summary>
/// Places a UI node inside its parent's rectangle. The node's rectangle spans from
/// <see cref="AnchorMin"/> to <see cref="AnchorMax"/> of the parent's rectangle (fractions),
/// grown by <see cref="SizeDelta"/>; its <see cref="Pivot"/> sits <see cref="AnchoredPosition"/>
/// away from the anchor point. The node's transform carries the result as its local position,
/// and its local scale and rotation (about z) apply as usual, about the pivot.
/// Moving the node through its transform (a tween, a script) moves the anchored position with it.
/// On a screen canvas, world positions are reference pixels (origin bottom left).
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector3 _written;
    private Vector2 _writtenAnchorPoint;
    private bool _hasWritten;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    /// <summary>The point of this rectangle (0..1 from its bottom left) that is positioned, scaled and rotated about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    /// <summary>Offset of the pivot from the anchor point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            TakeExternalMove();
            return _anchoredPosition;
        }

        set
        {
            TakeExternalMove();
            _anchoredPosition = value;
            if (Node is not null)
            {
                Apply();
            }
        }
    }

    /// <summary>How much larger the rectangle is than the span between its anchors (its size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            if (DrivenSize is { } driven)
            {
                return driven;
            }

            return SizeIn(ParentRect?.Size ?? Vector2.Zero);
        }
    }

    /// <summary>The rectangle in its own space (the pivot at the origin).</summary>
    public UiBox LocalBox
    {
        get
        {
            var size = Size;
            var min = -_pivot * size;
            return new UiBox(min, min + size);
        }
    }

    /// <summary>The nearest rectangle above this one, or null at the top of a UI tree.</summary>
    public UiRect? ParentRect => Node?.Parent?.GetComponent<UiRect>();

    /// <summary>Set by a canvas that sizes its own rectangle (screen canvases cover the reference area).</summary>
    internal Vector2? DrivenSize { get; set; }

    /// <summary>
    /// The four corners in world space (bottom left, top left, top right, bottom right); on a screen
    /// canvas these are reference pixels.
    /// </summary>
    public Vector3[] GetWorldCorners()
    {
        ApplyUpChain();
        var box = LocalBox;
        var m = Transform.LocalToWorld;
        return
        [
            Vector3.Transform(new Vector3(box.Min, 0f), m),
            Vector3.Transform(new Vector3(box.Min.X, box.Max.Y, 0f), m),
            Vector3.Transform(new Vector3(box.Max, 0f), m),
            Vector3.Transform(new Vector3(box.Max.X, box.Min.Y, 0f), m),
        ];
    }

    /// <summary>
    /// Where the rectangle shows on the screen, in reference pixels (origin bottom left): the bounds of
    /// its corners, projected through the canvas's camera for a world canvas. Empty when not on a canvas.
    /// </summary>
    public UiBox ScreenBox
    {
        get
        {
            ApplyUpChain();
            var canvas = UiCanvas.RootOf(Node);
            if (canvas is null)
            {
                return UiBox.Empty;
            }

            if (!canvas.TryGetScreenMatrix(Node, out var m))
            {
                return UiBox.Empty;
            }

            var b = LocalBox;
            return UiBox.Around(
                Vector2.Transform(b.Min, m),
                Vector2.Transform(new Vector2(b.Min.X, b.Max.Y), m),
                Vector2.Transform(b.Max, m),
                Vector2.Transform(new Vector2(b.Max.X, b.Min.Y), m));
        }
    }

    /// <summary>The screen box in window pixels (origin top left), through the letterbox.</summary>
    public UiBox WindowBox
    {
        get
        {
            var s = ScreenBox;
            var screen = Node.Runtime.Screen;
            var a = screen.ReferenceToWindow(s.Min);
            var b = screen.ReferenceToWindow(s.Max);
            return new UiBox(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Sets both anchors and the offsets of the corners from them (the rectangle spans the anchors grown by the offsets).</summary>
    public void SetAnchorsAndOffsets(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        TakeExternalMove();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + (_sizeDelta * _pivot);
        if (Node is not null)
        {
            Apply();
        }
    }

    /// <summary>Anchors at both corners of the parent with no offsets: the rectangle covers its parent.</summary>
    public void Stretch() => SetAnchorsAndOffsets(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>Draws (and hit-tests) this node after its siblings, on top of them.</summary>
    public void SetAsLastSibling() => Transform.SetAsLastSibling();

    /// <summary>Brings the layout of this node and its parents up to date (the UI does this before events and drawing).</summary>
    public void ApplyUpChain()
    {
        if (Node.Parent?.GetComponent<UiRect>() is { } parent)
        {
            parent.ApplyUpChain();
        }
        else
        {
            Node.GetComponent<UiCanvas>()?.Place();
        }

        Apply();
    }

    /// <inheritdoc />
    protected internal override void OnWake() => Apply();

    /// <summary>Writes the anchored layout into the transform's local position.</summary>
    internal void Apply() => Apply(ParentRect?.LocalBox);

    /// <summary>The size inside a parent of the given size.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => DrivenSize ?? ((parentSize * (_anchorMax - _anchorMin)) + _sizeDelta);

    /// <summary>The own-space rectangle inside a parent of the given size.</summary>
    internal UiBox BoxIn(Vector2 parentSize)
    {
        var size = SizeIn(parentSize);
        var min = -_pivot * size;
        return new UiBox(min, min + size);
    }

    /// <summary>As <see cref="Apply()"/>, with the parent's rectangle already known (null: no parent rectangle).</summary>
    internal void Apply(UiBox? parentBox)
    {
        // A canvas's own rectangle (or any rectangle without one above it) is placed by its transform.
        if (DrivenSize is not null || parentBox is not { } parent)
        {
            return;
        }

        TakeExternalMove();
        var anchorPoint = parent.Min + (parent.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot));
        var local = Transform.LocalPosition;
        var wanted = new Vector3(anchorPoint + _anchoredPosition, local.Z);
        if (wanted != local)
        {
            Transform.LocalPosition = wanted;
        }

        _written = wanted;
        _writtenAnchorPoint = anchorPoint;
        _hasWritten = true;
    }

    /// <summary>Someone moved the transform directly since the last layout: keep that move as the anchored position.</summary>
    private void TakeExternalMove()
    {
        if (!_hasWritten || Node is null)
        {
            return;
        }

        var local = Transform.LocalPosition;
        if (local != _written)
        {
            _anchoredPosition = new Vector2(local.X, local.Y) - _writtenAnchorPoint;
            _written = local;
        }
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        TakeExternalMove();
        field = value;
        if (Node is not null)
        {
            Apply();
        }
    }
}
