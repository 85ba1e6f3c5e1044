using Gloamery.Engine;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The privacy pop-up library on the desktop: "ShowTosAndPrivacyPolicyPopup" opens the in-window
/// <see cref="PrivacyPopupPanel"/> on the persistent object "PrivacyPopup"; the player's accept is the
/// answer. "privacyPopup.autoAcceptAfterFrames" lets headless runs accept by themselves.
/// </summary>
public sealed class DesktopPrivacyPopup : JavaClassImplementation
{
    public const string JavaClassName = "com.velmora.privacy.PrivacyPopup";
    public const string PanelObjectName = "PrivacyPopup";

    private readonly StandInContext context;
    private PrivacyPopupPanel? panel;
    private bool pauseEngine = true;

    public DesktopPrivacyPopup(StandInContext context)
        : base(JavaClassName)
    {
        this.context = context;
    }

    /// <summary>The pop-up panel (made on first use).</summary>
    public PrivacyPopupPanel Panel =>
        context.OnScreen(ref panel, PanelObjectName, context.Settings, static (p, settings) => p.AutoAcceptAfterFrames = settings.GetInt("privacyPopup.autoAcceptAfterFrames", -1));

    public override object? CallStatic(string methodName, object?[] args)
    {
        switch (methodName)
        {
            case "ConfigureTosAndPrivacyPolicyPopup" when args.Length == 1 && args[0] is bool pause:
                pauseEngine = pause;
                return null;
            case "ShowTosAndPrivacyPolicyPopup" when args.Length == 8:
                var content = new PrivacyPopupContent(
                    Text(args, 0), Text(args, 1), Text(args, 2), Text(args, 3), Text(args, 4), Text(args, 5), Text(args, 6), Text(args, 7));
                var target = Panel;
                target.PauseEngine = pauseEngine;
                EngineLog.Info($"Privacy pop-up \"{content.Title}\" is shown; it waits for the player to accept.");

                // The pop-up appears on the next frame, like the device's own window.
                context.Answers.Answer("ShowTosAndPrivacyPolicyPopup", () => target.Show(content));
                return null;
            default:
                throw NoSuchMethod(methodName, args);
        }
    }

    private static string Text(object?[] args, int i) => JavaArgs.Text(args, i) ?? string.Empty;
}
