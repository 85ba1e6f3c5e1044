using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>
/// Host of the level end screens, opened by the screen manager after a level ends. The success and
/// failure panels are not built yet: until then the host ends the play state and shows the result
/// with one button back to the menu (no prize, no rewind), so a finished level never leaves the
/// player stuck.
/// </summary>
public class UIGameEnd : Component
{
    public UiText? resultText;
    public UiButton? menuButton;

    /// <summary>Called by the screen manager when the end screen opens.</summary>
    public virtual void Initialize(bool isWin)
    {
        GameStateController.Instance?.SetState(GameState.none);
        if (resultText is not null)
        {
            resultText.Text = isWin ? "LEVEL COMPLETE" : "LEVEL FAILED";
        }

        EngineLog.Info("The level end panels are not built yet; the end screen offers the menu only.");
    }

    /// <summary>The menu button: back to the start screen without counting a win.</summary>
    public void OnMenuButtonTap()
    {
        if (menuButton is not null)
        {
            menuButton.Interactable = false;
        }

        GameStateController.Instance?.SetFlowState(GameFlowState.none);
        GamePlayManager.Instance?.LoadMainMenu(false);
    }

    /// <summary>Before the first frame: binds the menu button.</summary>
    protected override void OnStart()
    {
        if (menuButton is not null)
        {
            menuButton.Clicked += OnMenuButtonTap;
        }
    }
}
