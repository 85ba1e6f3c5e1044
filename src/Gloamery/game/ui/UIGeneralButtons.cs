using Gloamery.Engine;

/// <summary>The HUD's general buttons (market, settings, home).</summary>
public class UIGeneralButtons : Component
{
    public virtual void CheckMarketButtAppereance(bool enabled)
    {
        _ = enabled;
    }
}
