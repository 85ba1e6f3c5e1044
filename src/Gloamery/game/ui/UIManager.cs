using Gloamery.Engine;

/// <summary>The one entry point of the user interface: the HUD, the start screen and the pop-ups hang off it.</summary>
public class UIManager : Component
{
    public static UIManager? Instance;

    public UIGamePlay? UIGamePlay;
    public UIGameStart? UIGameStart;
    public UIGeneralButtons? UIGeneralButtons;

    /// <summary>Switches from the start screen to the gameplay HUD.</summary>
    public virtual void ShowGamePlay()
    {
    }

    /// <summary>Opens the skin offer pop-up; <paramref name="onClosed"/> runs when it closes.</summary>
    public virtual void ActivateSkinCanvas(Action onClosed) => onClosed();

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }
    }
}
