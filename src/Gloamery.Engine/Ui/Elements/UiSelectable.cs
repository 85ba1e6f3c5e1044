namespace Gloamery.Engine.Ui;

/// <summary>
/// The common part of buttons and toggles: an interactable switch (combined with the groups above),
/// a graphic tinted by state (normal, pressed, disabled), and the press state. A selectable that is
/// not interactable does not take part in pointer events at all: it changes nothing, fires nothing,
/// and a press on it goes to the next receiver above it in the hierarchy, if any (its graphic still
/// stops the touch from reaching elements or scene objects beneath).
/// </summary>
public abstract class UiSelectable : Component, IPointerGate, IPointerDownReceiver, IPointerUpReceiver
{
    private UiGraphic? _target;

    public bool Interactable { get; set; } = true;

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

    /// <summary>The tint for the current state.</summary>
    public Rgba CurrentTint => !IsInteractable ? Tint.Disabled : IsPressed ? Tint.Pressed : Tint.Normal;

    bool IPointerGate.AcceptsPointer => IsInteractable;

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
    protected internal override void OnDisable() => IsPressed = false;
}
