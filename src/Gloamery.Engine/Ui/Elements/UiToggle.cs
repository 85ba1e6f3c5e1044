using Gloamery.Engine.Documents;

namespace Gloamery.Engine.Ui;

/// <summary>
/// An on/off switch (settings): a click flips <see cref="IsOn"/>, shows or hides
/// <see cref="Checkmark"/> and raises <see cref="ValueChanged"/>. Not interactable: nothing happens.
/// </summary>
public sealed class UiToggle : UiSelectable, IPointerClickReceiver
{
    private bool _isOn = true;

    /// <summary>The graphic shown while on (its node is activated and deactivated).</summary>
    public UiGraphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            _isOn = value;
            ShowState();
            Raise();
        }
    }

    /// <summary>Calls bound in content, run whenever the state changes (they read <see cref="IsOn"/>).</summary>
    public EventBinding OnValueChanged { get; set; } = new();

    /// <summary>Raised with the new state whenever it changes, after <see cref="OnValueChanged"/>.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Sets the state without raising <see cref="ValueChanged"/> (loading saved settings into the panel).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    void IPointerClickReceiver.OnPointerClick(PointerInfo pointer) => IsOn = !IsOn;

    /// <inheritdoc />
    protected internal override void OnWake()
    {
        base.OnWake();
        ShowState();
    }

    private void ShowState()
    {
        if (Checkmark is { Node: { } node } && !ReferenceEquals(node, Node))
        {
            node.SetActive(_isOn);
        }
    }

    private void Raise()
    {
        OnValueChanged?.Invoke();
        if (ValueChanged is not { } handlers)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)d)(_isOn);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"A listener of toggle '{Name}' failed");
            }
        }
    }
}
