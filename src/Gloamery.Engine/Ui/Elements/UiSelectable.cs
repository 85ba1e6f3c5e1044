namespace Gloamery.Engine.Ui;

/// <summary>
/// The common part of buttons and toggles: an interactable switch (combined with the groups above),
/// a graphic tinted by state (normal, pressed, disabled), and the press state. A selectable that is
/// not interactable does not take part in pointer events at all: it changes nothing, fires nothing,
/// and a press on it goes to the next receiver above it in the hierarchy, if any (its graphic still
/// stops the touch from reaching elements or scene objects beneath).
/// <para>
/// Nor does it take part in a press the player could not have aimed at it: one that began before
/// it was shown (made active or interactable), or in the first frame after, which carries input
/// that arrived while the screen still showed the frame without it. Shown counts from the first
/// frame the host put on screen: one that runs frames faster than it shows them tells the runtime
/// (<see cref="EngineRuntime.FrameNotShown"/>). Such a press goes on up as for a selectable that is
/// not interactable, and lifting it over the selectable clicks nothing.
/// </para>
/// </summary>
public abstract class UiSelectable : Component, IPointerGate, IPointerDownReceiver, IPointerUpReceiver
{
    private UiGraphic? _target;
    private bool _interactable = true;
    private long _shownAt = long.MinValue;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (value && !_interactable)
            {
                MarkShown();
            }

            _interactable = value;
        }
    }

    /// <summary>The graphic that shows the state; the graphic on the same node when unset.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (_target is not null && ReferenceEquals(_target.TintSource, this))
            {
                _target.TintSource = null;
            }

            _target = value;
            if (value is not null)
            {
                value.TintSource = this;
            }
        }
    }

    public UiTint Tint { get; set; } = new();

    /// <summary>The finger went down on this element and has not lifted (or left for a drag of something else).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself, active, and allowed by every group above.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiGroup.AllowsInteraction(Node);

    /// <summary>Interactable, and shown long enough that a press beginning in the next frame takes it.</summary>
    public bool TakesPressNextFrame => IsInteractable && TakesPressBegunIn(Node.Runtime.Clock.FrameCount + 1);

    /// <summary>The tint for the current state.</summary>
    public Rgba CurrentTint => !IsInteractable ? Tint.Disabled : IsPressed ? Tint.Pressed : Tint.Normal;

    bool IPointerGate.AcceptsPointer => IsInteractable;

    bool IPointerGate.AcceptsPress(long pressFrame) => IsInteractable && TakesPressBegunIn(pressFrame);

    void IPointerDownReceiver.OnPointerDown(PointerInfo pointer) => IsPressed = true;

    void IPointerUpReceiver.OnPointerUp(PointerInfo pointer) => IsPressed = false;

    /// <inheritdoc />
    protected internal override void OnWake()
    {
        if (_target is null)
        {
            TargetGraphic = Node.GetComponent<UiGraphic>();
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => MarkShown();

    /// <inheritdoc />
    protected internal override void OnDisable() => IsPressed = false;

    /// <summary>
    /// A press of frame <paramref name="pressFrame"/> was aimed at this selectable: it (and every
    /// group above) was last shown at least two frames before, so the frame before the press drew it.
    /// Shown means on screen: made visible in a frame the host did not show, it counts from the next
    /// frame the host did.
    /// </summary>
    private bool TakesPressBegunIn(long pressFrame) =>
        pressFrame >= Node.Runtime.Clock.FirstAimedPressFrame(Math.Max(_shownAt, UiGroup.LastAllowedAt(Node)));

    private void MarkShown()
    {
        if (Node is { } node)
        {
            _shownAt = node.Runtime.Clock.Moment;
        }
    }
}
