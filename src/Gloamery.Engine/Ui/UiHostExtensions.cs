using System.Numerics;

namespace Gloamery.Engine.Ui;

/// <summary>Scripted touches aimed at UI elements, for tests on the headless host.</summary>
public static class UiHostExtensions
{
    /// <summary>The centre of an element on the screen (reference pixels); fails when it is not on a canvas or not visible.</summary>
    public static Vector2 ScreenCenterOf(UiRect element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var box = element.ScreenBox;
        if (box.IsEmpty)
        {
            throw new InvalidOperationException($"'{element.Name}' has no area on the screen: put it under an active canvas and give it a size.");
        }

        return box.Center;
    }

    /// <summary>
    /// Presses at the centre of the element and steps one frame. A button that was only just
    /// shown is first left on screen for the frame a player needs to see it (see <see cref="UiSelectable"/>).
    /// </summary>
    public static void PressOn(this HeadlessHost host, UiRect element)
    {
        ArgumentNullException.ThrowIfNull(host);
        var c = ScreenCenterOf(element);
        host.LetButtonBeSeenAt(c);
        host.Press(c.X, c.Y);
    }

    /// <summary>Presses and releases at the centre of the element, one frame each, once it has been on screen (as <see cref="PressOn"/>).</summary>
    public static void TapOn(this HeadlessHost host, UiRect element)
    {
        ArgumentNullException.ThrowIfNull(host);
        var c = ScreenCenterOf(element);
        host.LetButtonBeSeenAt(c);
        host.Tap(c.X, c.Y);
    }

    /// <summary>Presses and releases at the centre of the element's node (its rectangle).</summary>
    public static void TapOn(this HeadlessHost host, Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        host.TapOn(element.Node.GetComponent<UiRect>()
            ?? throw new InvalidOperationException($"'{element.Name}' has no UiRect; tap on a UI element."));
    }

    /// <summary>
    /// Steps one frame when the button a press at <paramref name="referencePoint"/> would reach was
    /// only just shown, so a scripted finger, like a player's, comes down on what has been drawn.
    /// </summary>
    public static void LetButtonBeSeenAt(this HeadlessHost host, Vector2 referencePoint)
    {
        ArgumentNullException.ThrowIfNull(host);
        var hit = host.Runtime.GetModule<UiEvents>().Raycast(referencePoint, out var isUi);
        if (isUi && hit?.GetComponentInParent<UiSelectable>() is { IsInteractable: true, TakesPressNextFrame: false })
        {
            host.Step();
        }
    }

    /// <summary>Builds the draw list of the UI as it is now.</summary>
    public static UiDrawList BuildUiDrawList(this HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Runtime.GetModule<UiSystem>().BuildDrawList();
    }
}
