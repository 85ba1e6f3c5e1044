using Gloamery.Engine;

/// <summary>
/// Opens the gameplay scene and brings up one panel as a player would reach it, then leaves the
/// picture standing still, so a window check taken any number of frames later shows the same thing
/// (<c>--scene ScreenSettings</c>). It writes saved progress, so point the program at a scratch data
/// folder.
/// </summary>
public class PanelPreview : Component
{
    public PanelShot shot = PanelShot.Settings;
    public string sceneName = "GameScene";

    private bool _done;
    private UIManager? _screens;

    /// <summary>Before the first frame: loads the gameplay scene at its start screen; the preview stays for it.</summary>
    protected override void OnStart()
    {
        GameStateController.currentGameFlowState = GameFlowState.none;
        Node.MarkPersistent();
        Scenes.Load(sceneName);
    }

    /// <summary>Each frame until the panel is up: opens it once the screens have started.</summary>
    protected override void OnUpdate()
    {
        if (_done || UIManager.Instance is not { IsDestroyed: false } screens)
        {
            return;
        }

        // One frame after the gameplay scene came in, so every screen has started.
        if (!ReferenceEquals(_screens, screens))
        {
            _screens = screens;
            return;
        }

        // The settings panel holds its own pause: nothing moves behind it.
        screens.ActivateSettingsCanvas();
        _done = true;
    }
}
