namespace Gloamery.Engine.Ui;

/// <summary>
/// Controls a whole branch of the UI at once: its <see cref="Alpha"/> multiplies every graphic
/// below; with <see cref="Interactable"/> off the buttons and toggles below do nothing (they still
/// stop touches); with <see cref="BlocksRaycasts"/> off touches pass through the branch to what lies
/// beneath. Nested groups multiply and combine.
/// </summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private long _allowedAt = long.MinValue;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (value && !_interactable)
            {
                MarkAllowed();
            }

            _interactable = value;
        }
    }

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group from <paramref name="node"/> up lets its buttons work.</summary>
    public static bool AllowsInteraction(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<UiGroup>() is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>When (<see cref="FrameClock.Moment"/>) a group from <paramref name="node"/> up last began to let its buttons work again.</summary>
    internal static long LastAllowedAt(SceneNode node)
    {
        var last = long.MinValue;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<UiGroup>() is { } group && group._allowedAt > last)
            {
                last = group._allowedAt;
            }
        }

        return last;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        // A group that kept its buttons from working lets them work once it is off.
        if (!_interactable)
        {
            MarkAllowed();
        }
    }

    private void MarkAllowed()
    {
        if (Node is { } node)
        {
            _allowedAt = node.Runtime.Clock.Moment;
        }
    }
}
