using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Ui;

/// <summary>
/// A short toast over the game ("Ad Failed"): fades in, stays about 2.5 seconds, fades out. A new
/// message while one shows replaces it and starts over. It shows at its own place unless the
/// screen that asks names another, clear of that screen's controls.
/// </summary>
public class UIInGameNotification : Component
{
    public static UIInGameNotification? instance;

    public UiText? txt_notificationText;
    public UiImage? notificationPanel;

    // Where the panel and the text stand in the document: the toast's own place.
    private Vector2? _panelHome;
    private Vector2? _textHome;

    /// <summary>
    /// Shows <paramref name="text"/> through the scene's toast, centred on <paramref name="place"/>
    /// when one is given, else at the toast's own place; dropped when the scene has none.
    /// </summary>
    public static void Show(string text, UiRect? place = null)
    {
        if (instance is { IsDestroyed: false } toast)
        {
            toast.PlaceOver(place);
            toast.SetNotification(text);
        }
    }

    /// <summary>Text and panel transparent and hidden.</summary>
    public void ResetNotification()
    {
        if (txt_notificationText is not null)
        {
            txt_notificationText.Alpha = 0f;
            txt_notificationText.Node.SetActive(false);
        }

        if (notificationPanel is not null)
        {
            notificationPanel.Alpha = 0f;
            notificationPanel.Node.SetActive(false);
        }
    }

    public void SetNotification(string text)
    {
        if (txt_notificationText is not { } label || notificationPanel is not { } panel)
        {
            return;
        }

        Tweens.Kill(panel);
        Tweens.Kill(label);
        label.Text = text;
        label.Node.SetActive(true);
        panel.Node.SetActive(true);
        // On real time: a toast is read over a panel that has stopped the game as well.
        panel.FadeTo(0.7f, 0.5f).InRealTime();
        label.FadeTo(1f, 0.5f).InRealTime().WhenDone(() =>
        {
            panel.FadeTo(0f, 0.5f).WithDelay(1.5f).InRealTime();
            label.FadeTo(0f, 0.5f).WithDelay(1.5f).InRealTime().WhenDone(() =>
            {
                label.Node.SetActive(false);
                panel.Node.SetActive(false);
            });
        });
    }

    /// <summary>When woken: becomes the scene's toast (a second one removes its object).</summary>
    protected override void OnWake()
    {
        SceneSingleton.Claim(ref instance, this, SingletonLoser.Node);
    }

    private static void Centre(UiRect? rect, Vector2? home, UiRect? place)
    {
        if (rect is null || home is not { } own)
        {
            return;
        }

        rect.AnchoredPosition = own;
        if (place is not null && !place.ScreenBox.IsEmpty && !rect.ScreenBox.IsEmpty)
        {
            rect.AnchoredPosition = own + (place.ScreenBox.Center - rect.ScreenBox.Center);
        }
    }

    /// <summary>Moves the panel and the text over <paramref name="place"/>, or back to their own place.</summary>
    private void PlaceOver(UiRect? place)
    {
        var panel = notificationPanel?.Rect;
        var label = txt_notificationText?.Rect;
        _panelHome ??= panel?.AnchoredPosition;
        _textHome ??= label?.AnchoredPosition;
        Centre(panel, _panelHome, place);
        Centre(label, _textHome, place);
    }

    /// <summary>Before the first frame: starts hidden.</summary>
    protected override void OnStart() => ResetNotification();
}
