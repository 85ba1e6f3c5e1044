using System.Numerics;

namespace Gloamery.Engine.Ui;

/// <summary>
/// Delivers the finger to UI elements and scene objects, once a frame in the pointer-events phase
/// (after the touch model's input phase, before fixed steps and per-frame callbacks).
/// <para>
/// Which wins: the topmost UI graphic that takes touches (see <see cref="UiSystem"/>), on any
/// canvas, screen or world, always wins; only a press that hits no UI goes to the scene, through
/// <see cref="SceneRaycaster"/> (the nearest collider under the finger through the main camera).
/// A modal backdrop (a raycast-target image, even a transparent one) therefore blocks both the UI
/// beneath it and the scene. Groups with blocking off let touches through.
/// </para>
/// <para>
/// From the node that was hit, each kind of event goes to the nearest node up the hierarchy with a
/// receiver of that kind that accepts it (see <see cref="IPointerGate"/>), and to every such receiver
/// on that node. Down, click and drag targets are fixed at the press. A click needs the lift over the
/// same click receiver that got the press. A receiver gate judges the press by the frame it began
/// in (see <see cref="IPointerGate.AcceptsPress"/>): a button refuses a press that began before it
/// was on screen, then and at the lift. When a drag of another node begins (a scroll view under
/// a button), the press ends there: the button gets its up and no click. A cancelled touch ends
/// with up and end-drag, never a click.
/// </para>
/// <para>
/// The back key (<see cref="EngineRuntime.BackPressed"/>) presses the button of the last enabled
/// <see cref="UiBackKey"/> that a tap at its centre would reach, when there is one.
/// </para>
/// </summary>
public sealed class UiEvents : EngineModule
{
    private readonly List<Component> _scratch = new();
    private readonly List<UiBackKey> _backKeys = new();
    private PointerInfo? _pointer;
    private SceneNode? _downNode;
    private SceneNode? _upNode;
    private SceneNode? _clickNode;
    private SceneNode? _dragNode;
    private SceneNode? _hoverNode;
    private TouchTracker? _touches;
    private long _pressFrame;

    /// <summary>How far (reference pixels) the finger must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Finds scene objects under the finger when no UI is hit (the main camera and the colliders by default); null means UI only.</summary>
    public IScenePointerRaycaster? SceneRaycaster { get; set; }

    /// <summary>While off, no pointer events are delivered (a press in progress is cancelled when it goes off).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer of the press in progress, or null.</summary>
    public PointerInfo? Pointer => _pointer;

    /// <summary>What a touch at <paramref name="referencePoint"/> would hit: a UI element's node, else a scene object's node, else null.</summary>
    public SceneNode? Raycast(Vector2 referencePoint, out bool isUi)
    {
        var ui = Runtime.GetModule<UiSystem>().Raycast(referencePoint);
        if (ui is not null)
        {
            isUi = true;
            return ui.Node;
        }

        isUi = false;
        return SceneRaycaster?.Raycast(referencePoint);
    }

    /// <inheritdoc />
    protected internal override void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _touches = runtime.GetModule<TouchTracker>();
        SceneRaycaster ??= new CameraColliderRaycaster(runtime);
        runtime.AddPhaseHandler(FramePhase.PointerEvents, Process);
        runtime.BackPressed += PressBackKey;
    }

    /// <inheritdoc />
    protected internal override void Detach() => Runtime.BackPressed -= PressBackKey;

    internal void AddBackKey(UiBackKey key)
    {
        _backKeys.Remove(key);
        _backKeys.Add(key);
    }

    internal void RemoveBackKey(UiBackKey key) => _backKeys.Remove(key);

    /// <summary>The last shown back-key button that a tap could reach is pressed (a button that is not interactable does nothing).</summary>
    private void PressBackKey()
    {
        for (var i = _backKeys.Count - 1; i >= 0; i--)
        {
            var key = _backKeys[i];
            if (key.Node.GetComponent<UiButton>() is not { } button || key.Node.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            var box = rect.ScreenBox;
            if (box.IsEmpty || !ClickReaches(Raycast(box.Center, out var isUi), isUi, key.Node))
            {
                continue;
            }

            EngineLog.Info($"Back key: '{key.Node.Name}' is pressed.");
            button.Click();
            return;
        }
    }

    /// <summary>Whether a tap that hits <paramref name="hit"/> lands on <paramref name="node"/>'s clicks: no other click receiver lies between.</summary>
    private static bool ClickReaches(SceneNode? hit, bool isUi, SceneNode node)
    {
        if (!isUi)
        {
            return false;
        }

        for (var n = hit; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, node))
            {
                return true;
            }

            foreach (var c in n.Components)
            {
                if (c is IPointerClickReceiver && c.IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }

        return false;
    }

    private bool Accepts(Component c) => c.IsActiveAndEnabled && (c is not IPointerGate gate || gate.AcceptsPress(_pressFrame));

    private static SceneNode? Alive(SceneNode? n) => n is { IsDestroyed: false, ActiveInHierarchy: true } ? n : null;

    private void Process()
    {
        var touch = _touches!.Current;
        if (!Enabled)
        {
            if (_pointer is not null)
            {
                Finish(touch.Position, Vector2.Zero, cancelled: true);
            }

            return;
        }

        switch (touch.Phase)
        {
            case FingerPhase.Began:
                if (_pointer is not null)
                {
                    Finish(_pointer.Position, Vector2.Zero, cancelled: true);
                }

                Press(touch.Position, touch.StartFrame);
                break;
            case FingerPhase.Moved:
                if (_pointer is not null)
                {
                    Move(touch.Position, touch.Delta);
                }

                break;
            case FingerPhase.Ended or FingerPhase.Cancelled:
                if (_pointer is not null)
                {
                    Finish(touch.Position, touch.Delta, touch.Phase == FingerPhase.Cancelled);
                }

                break;
        }
    }

    private void Press(Vector2 position, long frame)
    {
        _pressFrame = frame;
        var hit = Raycast(position, out var isUi);
        _pointer = new PointerInfo { Position = position, PressPosition = position, Hit = hit, HitIsUi = isUi };
        Hover(hit);
        _downNode = Target<IPointerDownReceiver>(hit);
        _upNode = Target<IPointerUpReceiver>(hit);
        _clickNode = Target<IPointerClickReceiver>(hit);
        _dragNode = Target<IDragReceiver>(hit) ?? Target<IDragBeginReceiver>(hit);
        _pointer.PressTarget = _downNode ?? _clickNode ?? _upNode;
        Send<IPointerDownReceiver>(_downNode, static (r, p) => r.OnPointerDown(p));
    }

    private void Move(Vector2 position, Vector2 delta)
    {
        var p = _pointer!;
        p.Position = position;
        p.Delta = delta;
        p.Hit = Raycast(position, out var isUi);
        p.HitIsUi = isUi;
        Hover(p.Hit);

        if (!p.IsDragging && Alive(_dragNode) is not null && Vector2.Distance(position, p.PressPosition) >= DragThreshold)
        {
            p.IsDragging = true;
            p.DragTarget = _dragNode;
            if (!ReferenceEquals(_dragNode, p.PressTarget))
            {
                // Dragging something else (a scroll view under a button) ends the press without a click.
                Send<IPointerUpReceiver>(_upNode, static (r, e) => r.OnPointerUp(e), gated: false);
                _downNode = _upNode = _clickNode = null;
            }

            Send<IDragBeginReceiver>(_dragNode, static (r, e) => r.OnBeginDrag(e));
        }

        if (p.IsDragging)
        {
            Send<IDragReceiver>(_dragNode, static (r, e) => r.OnDrag(e));
        }
    }

    private void Finish(Vector2 position, Vector2 delta, bool cancelled)
    {
        var p = _pointer!;
        p.Position = position;
        p.Delta = delta;
        p.Cancelled = cancelled;
        p.Hit = Raycast(position, out var isUi);
        p.HitIsUi = isUi;

        Send<IPointerUpReceiver>(_upNode, static (r, e) => r.OnPointerUp(e), gated: false);
        if (!cancelled && _clickNode is not null && ReferenceEquals(Target<IPointerClickReceiver>(p.Hit), _clickNode))
        {
            Send<IPointerClickReceiver>(_clickNode, static (r, e) => r.OnPointerClick(e));
        }

        if (p.IsDragging)
        {
            Send<IDragEndReceiver>(_dragNode, static (r, e) => r.OnEndDrag(e), gated: false);
        }

        Hover(null);
        _pointer = null;
        _downNode = _upNode = _clickNode = _dragNode = null;
    }

    private void Hover(SceneNode? hit)
    {
        var node = Target<IPointerEnterReceiver>(hit) ?? Target<IPointerExitReceiver>(hit);
        if (ReferenceEquals(node, _hoverNode))
        {
            return;
        }

        var old = _hoverNode;
        _hoverNode = node;
        if (_pointer is null)
        {
            return;
        }

        Send<IPointerExitReceiver>(Alive(old), static (r, e) => r.OnPointerExit(e), gated: false);
        Send<IPointerEnterReceiver>(node, static (r, e) => r.OnPointerEnter(e));
    }

    /// <summary>The nearest node from <paramref name="hit"/> up with an accepting receiver of <typeparamref name="T"/>.</summary>
    private SceneNode? Target<T>(SceneNode? hit)
        where T : class
    {
        for (var n = hit; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && Accepts(components[i]))
                {
                    return n;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Delivers to every receiver of <typeparamref name="T"/> on the node. Events that end what a
    /// receiver already began (up, end-drag, exit) pass with <paramref name="gated"/> off, so a
    /// button made non-interactable mid-press still hears the lift.
    /// </summary>
    private void Send<T>(SceneNode? node, Action<T, PointerInfo> call, bool gated = true)
        where T : class
    {
        if (Alive(node) is null || _pointer is null)
        {
            return;
        }

        _scratch.Clear();
        _scratch.AddRange(node!.Components);
        foreach (var c in _scratch)
        {
            if (c is T receiver && (gated ? Accepts(c) : c.IsActiveAndEnabled))
            {
                try
                {
                    call(receiver, _pointer);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex, $"{typeof(T).Name} on '{node.Name}' failed");
                }
            }
        }

        _scratch.Clear();
    }
}
