using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>The start screen's skin market button, shown only for episodes whose current level allows the market.</summary>
public class UIGeneralButtons : Component
{
    public UiButton? skinMarketButtonInGame;

    /// <summary>Shows or hides the market button (the carousel asks for every selected episode).</summary>
    public void CheckMarketButtAppereance(bool isEnable) => skinMarketButtonInGame?.Node.SetActive(isEnable);

    /// <summary>Before the first frame: the market button opens the skin market.</summary>
    protected override void OnStart()
    {
        if (skinMarketButtonInGame is not null)
        {
            skinMarketButtonInGame.Clicked += () => UIManager.Instance?.ActivateSkinMarket();
        }
    }
}
