using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Audio;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Net;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Links;
using Maltrove.Metadata;

/// <summary>
/// The settings panel over the start screen: vibration and sound switches (saved at once) and the
/// privacy policy and terms of service, opened in the browser at the addresses the application
/// metadata service picks for the device language. While it is open the game holds the pause
/// <see cref="PauseName"/> (game time stands still) and the game's touch input is suspended.
/// Each switch has two buttons of which the one for the current state shows; pressing it flips
/// the setting.
/// </summary>
public class UISettings : Component
{
    /// <summary>The pause the panel holds while it is open.</summary>
    public const string PauseName = "SettingsPanel";

    [RequiredLink] public UiButton privacyPolicyButton = null!;
    [RequiredLink] public UiButton closeButton = null!;
    [RequiredLink] public UiButton hapticOnButton = null!;
    [RequiredLink] public UiButton hapticOffButton = null!;
    [RequiredLink] public UiButton soundOnButton = null!;
    [RequiredLink] public UiButton soundOffButton = null!;
    [RequiredLink] public UiButton termsOfUse = null!;

    /// <summary>Where the panel's toasts show, clear of its controls; the toast's own place when unset.</summary>
    public UiRect? toastPlace;

    private IApplicationMetadataService? _metadata;

    /// <summary>Called by the screen manager each time the panel opens: a selection pulse, touch input suspended, game time held.</summary>
    public virtual void Initialize()
    {
        HapticManager.Instance?.GenerateHapticWithInterval(HapticManager.HapticType.Selection, 0.2f);
        SetTouchActive(false);
        GamePause.Take(PauseName, stopAudio: false);
    }

    /// <summary>Shows the button of the vibration state, saves it and pulses (silent when it was just switched off).</summary>
    public void SetHapticButton(bool isActive)
    {
        ShowPair(hapticOnButton, hapticOffButton, isActive);
        DataManager.Vibration = isActive;
        Pulse();
    }

    /// <summary>Shows the button of the sound state, saves it and sets the global volume; switching off stops every pooled sound.</summary>
    public void SetSoundButton(bool isActive)
    {
        ShowPair(soundOnButton, soundOffButton, isActive);
        DataManager.IsSoundActive = isActive;
        SoundMixer.Current.Volume = isActive ? 1f : 0f;
        if (!isActive && SoundSourcePooling.instance is { IsDestroyed: false } pool)
        {
            pool.StopAllSounds();
        }

        Pulse();
    }

    /// <summary>The close button: game time and touch input come back and the panel hides.</summary>
    public void OnCloseButtonTap()
    {
        GamePause.Release(PauseName);
        SetTouchActive(true);

        // Plain pulse: the opening pulse's interval counts game time, which stood still while the
        // panel was open, so a limited pulse here would never be felt.
        Pulse();
        Node.SetActive(false);
    }

    public void OnPrivacyPolicyButtonTap()
    {
        Pulse();
        Open("privacy policy", _metadata?.GetPrivacyPolicyUrl());
    }

    public void OnTermOfServiceBottonTap()
    {
        Pulse();
        Open("terms of service", _metadata?.GetTermsOfServiceUrl());
    }

    /// <summary>The first time the panel starts in a scene load: shows the saved switches and binds the buttons.</summary>
    protected override void OnStart()
    {
        SetHapticButton(DataManager.Vibration);
        Bind(hapticOnButton, () => SetHapticButton(false));
        Bind(hapticOffButton, () => SetHapticButton(true));
        Bind(soundOnButton, () => SetSoundButton(false));
        Bind(soundOffButton, () => SetSoundButton(true));
        SetSoundButton(DataManager.IsSoundActive);
        Bind(privacyPolicyButton, OnPrivacyPolicyButtonTap);
        Bind(termsOfUse, OnTermOfServiceBottonTap);

        _metadata = Core.GetService<IApplicationMetadataService>();
        if (_metadata is null)
        {
            EngineLog.Warning("Settings: no application metadata service is running, so the privacy policy and terms of service links are off.");
            SetInteractable(privacyPolicyButton, false);
            SetInteractable(termsOfUse, false);
        }
    }

    /// <summary>A panel taken away while open never leaves the game stopped or deaf to touches.</summary>
    protected override void OnDestroy()
    {
        if (Node.Runtime.Pauses.Release(PauseName))
        {
            SetTouchActive(true);
        }
    }

    private static void Pulse() => HapticManager.Instance?.GenerateHaptic(HapticManager.HapticType.Selection);

    private static void SetTouchActive(bool active)
    {
        if (TouchManager.Instance is { IsDestroyed: false } touch)
        {
            touch.isActive = active;
        }
    }

    private static void ShowPair(UiButton on, UiButton off, bool isActive)
    {
        on.Node.SetActive(isActive);
        off.Node.SetActive(!isActive);
    }

    private static void Bind(UiButton button, Action action) => button.Clicked += action;

    private static void SetInteractable(UiButton button, bool interactable) => button.Interactable = interactable;

    // Only an absolute http or https address is handed to the system's opener (never a shell). A
    // link that cannot open says so on screen: the log alone leaves the player tapping a dead button.
    private void Open(string what, string? url)
    {
        if (!WebAddress.TryParse(url, out _, out var error))
        {
            EngineLog.Warning($"Settings: the {what} address \"{WebAddress.ForLog(url)}\" is not opened: {error}.");
            UIInGameNotification.Show(ExternalLinks.CouldNotOpen(what), toastPlace);
            return;
        }

        if (!AppEnvironment.OpenUrl(url))
        {
            UIInGameNotification.Show(ExternalLinks.CouldNotOpen(what), toastPlace);
        }
    }
}
