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

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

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
}
