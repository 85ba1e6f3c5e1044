using System.Numerics;

namespace Gloamery.Engine.Ui;

/// <summary>
/// The UI of a runtime: its canvases, their layout, the draw list and hit testing. Layout is
/// brought up to date before pointer events and whenever the draw list is built.
/// Drawing order: world canvases, then screen canvases, each by sort order then creation; within a
/// canvas, parents before children and earlier siblings before later ones. Hit testing walks the
/// same order backwards, so what is drawn on top takes the touch.
/// </summary>
public sealed class UiSystem : EngineModule
{
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiCanvas> _ordered = new();
    private readonly List<HitCandidate> _hits = new();
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;

    /// <summary>The current runtime's UI.</summary>
    public static UiSystem Current => EngineRuntime.Current.GetModule<UiSystem>();

    /// <summary>Glyph metrics for text layout; the window backend sets one that matches its font.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? ApproximateTextMeasurer.Instance;
    }

    /// <summary>When set, every frame's draw phase builds <see cref="LastDrawList"/> (for tests and tools).</summary>
    public bool RecordDrawLists { get; set; }

    /// <summary>The list built in the last draw phase while <see cref="RecordDrawLists"/> is on.</summary>
    public UiDrawList? LastDrawList { get; private set; }

    /// <summary>Active canvases in drawing order (bottom first).</summary>
    public IReadOnlyList<UiCanvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _ordered;
        }
    }

    /// <summary>Lays out every canvas: anchors into positions, top down.</summary>
    public void UpdateLayout()
    {
        foreach (var canvas in Canvases)
        {
            canvas.Place();
            LayOut(canvas.Node);
        }
    }

    /// <summary>Builds what the UI looks like now, in drawing order, into <paramref name="into"/> (cleared first) or a new list.</summary>
    public UiDrawList BuildDrawList(UiDrawList? into = null)
    {
        var list = into ?? new UiDrawList();
        list.Clear();
        SortIfNeeded();
        foreach (var canvas in _ordered)
        {
            canvas.Place();
            if (canvas.Mode == UiCanvasMode.Screen)
            {
                Visit(canvas, canvas.Node, Matrix3x2.Identity, 1f, null, list, null, blocks: true, null, default);
            }
            else if (canvas.TryGetCanvasToScreen(out var canvasToScreen))
            {
                Visit(canvas, canvas.Node, canvasToScreen, 1f, null, list, null, blocks: true, null, default);
            }
        }

        list.SetClip(null);
        return list;
    }

    /// <summary>The topmost graphic that takes touches at <paramref name="referencePoint"/>, or null.</summary>
    public UiGraphic? Raycast(Vector2 referencePoint)
    {
        CollectHitCandidates();
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (h.Clip is { } clip && !clip.Contains(referencePoint))
            {
                continue;
            }

            if (!Matrix3x2.Invert(h.Matrix, out var inverse))
            {
                continue;
            }

            var local = Vector2.Transform(referencePoint, inverse);
            if (h.Graphic.Hits(local, h.Box))
            {
                return h.Graphic;
            }
        }

        return null;
    }

    /// <summary>Every graphic that takes touches at the point, topmost first.</summary>
    public List<UiGraphic> RaycastAll(Vector2 referencePoint)
    {
        CollectHitCandidates();
        var found = new List<UiGraphic>();
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if ((h.Clip is not { } clip || clip.Contains(referencePoint)) && Matrix3x2.Invert(h.Matrix, out var inverse) &&
                h.Graphic.Hits(Vector2.Transform(referencePoint, inverse), h.Box))
            {
                found.Add(h.Graphic);
            }
        }

        return found;
    }

    internal void Register(UiCanvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(UiCanvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
        }
    }

    /// <inheritdoc />
    protected internal override void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.GetModule<UiEvents>();
        runtime.AddPhaseHandler(FramePhase.Draw, () =>
        {
            if (RecordDrawLists)
            {
                LastDrawList = BuildDrawList(LastDrawList);
            }
        });
    }

    private static void LayOut(SceneNode node, UiBox? parentBox = null, Vector2 parentSize = default)
    {
        var rect = node.GetComponent<UiRect>();
        UiBox? box = null;
        var size = Vector2.Zero;
        if (rect is not null)
        {
            rect.Apply(parentBox);
            size = rect.SizeIn(parentSize);
            box = rect.BoxIn(parentSize);
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Node;
            if (child.ActiveSelf)
            {
                LayOut(child, box, size);
            }
        }
    }

    private void SortIfNeeded()
    {
        // Sort orders can change at any time; re-sorting a handful of canvases is cheap.
        _ordered.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRoot)
            {
                _ordered.Add(c);
            }
        }

        // An insertion sort of a handful of canvases: stable, and it allocates nothing (the list's
        // own sort wraps its comparer on every call).
        for (var i = 1; i < _ordered.Count; i++)
        {
            var canvas = _ordered[i];
            var at = i;
            while (at > 0 && DrawsAfter(_ordered[at - 1], canvas))
            {
                _ordered[at] = _ordered[at - 1];
                at--;
            }

            _ordered[at] = canvas;
        }
    }

    /// <summary>World canvases under screen canvases; then by sort order, then by the order they were made.</summary>
    private static bool DrawsAfter(UiCanvas a, UiCanvas b)
    {
        // Compared as numbers: an enum's CompareTo boxes its argument.
        if (a.Mode != b.Mode)
        {
            return (int)a.Mode < (int)b.Mode;
        }

        return a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.Sequence > b.Sequence;
    }

    private void CollectHitCandidates()
    {
        _hits.Clear();
        SortIfNeeded();
        foreach (var canvas in _ordered)
        {
            canvas.Place();
            if (canvas.Mode == UiCanvasMode.Screen)
            {
                Visit(canvas, canvas.Node, Matrix3x2.Identity, 1f, null, null, _hits, blocks: true, null, default);
            }
            else if (canvas.TryGetCanvasToScreen(out var canvasToScreen))
            {
                Visit(canvas, canvas.Node, canvasToScreen, 1f, null, null, _hits, blocks: true, null, default);
            }
        }
    }

    /// <summary>
    /// Walks one node and its children in drawing order, laying out each rectangle on the way down,
    /// and draws into <paramref name="list"/> or collects hit candidates.
    /// </summary>
    private void Visit(UiCanvas canvas, SceneNode node, Matrix3x2 canvasToScreen, float alpha, UiBox? clip, UiDrawList? list, List<HitCandidate>? hits, bool blocks, UiBox? parentBox, Vector2 parentSize)
    {
        var components = node.Components;
        UiRect? rect = null;
        UiMask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect r:
                    rect = r;
                    break;
                case UiGroup { Enabled: true } g:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    break;
                case UiMask { Enabled: true } m:
                    mask = m;
                    break;
            }
        }

        if (list is not null && alpha <= 0f)
        {
            return;
        }

        var size = Vector2.Zero;
        var box = UiBox.Empty;
        if (rect is not null)
        {
            rect.Apply(parentBox);
            size = rect.SizeIn(parentSize);
            box = rect.BoxIn(parentSize);
        }

        var matrix = canvas.Mode == UiCanvasMode.Screen
            ? Flatten(node.Transform.LocalToWorld)
            : Flatten(node.Transform.LocalToWorld * canvas.Transform.WorldToLocal) * canvasToScreen;

        var paint = new UiPaint(matrix, box, alpha);
        list?.SetClip(clip);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiGraphic { Enabled: true } graphic)
            {
                continue;
            }

            if (list is not null)
            {
                if (mask is null || mask.ShowGraphic)
                {
                    graphic.Populate(paint, list);
                }
            }
            else if (blocks && graphic.RaycastTarget && hits is not null)
            {
                hits.Add(new HitCandidate(graphic, matrix, box, clip));
            }
        }

        if (mask is not null)
        {
            var screen = UiBox.Around(
                Vector2.Transform(box.Min, matrix),
                Vector2.Transform(new Vector2(box.Min.X, box.Max.Y), matrix),
                Vector2.Transform(box.Max, matrix),
                Vector2.Transform(new Vector2(box.Max.X, box.Min.Y), matrix));
            clip = clip is { } outer ? outer.Intersect(screen) : screen;
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Node;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Visit(canvas, child, canvasToScreen, alpha, clip, list, hits, blocks, rect is null ? null : box, size);
            }
        }
    }

    private static Matrix3x2 Flatten(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    private readonly record struct HitCandidate(UiGraphic Graphic, Matrix3x2 Matrix, UiBox Box, UiBox? Clip);
}
