namespace Gloamery.Engine.Ui;

/// <summary>
/// On a panel's close or back button: the device's back key (Escape on the desktop) presses the
/// button, as a tap on it would, while a tap at its centre would reach it. Under a pop-up or an ad
/// that covers it the key does nothing here, and where no such button is on screen (a running
/// level) the key does nothing at all. See <see cref="UiEvents"/>.
/// </summary>
public sealed class UiBackKey : Component
{
    /// <inheritdoc />
    protected internal override void OnEnable() => Node.Runtime.GetModule<UiEvents>().AddBackKey(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Node.Runtime.GetModule<UiEvents>().RemoveBackKey(this);
}
