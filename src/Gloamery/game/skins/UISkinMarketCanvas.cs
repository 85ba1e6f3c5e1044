using Gloamery.Engine;

/// <summary>
/// The skin market, opened from the start screen's market button with game time stopped. Its screen
/// is not part of the gameplay scene yet: with none there, the market button only logs.
/// </summary>
public class UISkinMarketCanvas : Component
{
    /// <summary>The pause the market holds while it is open (game time stopped, sound running).</summary>
    public const string PauseName = "skin market";

    /// <summary>Called by the screen manager each time the market opens.</summary>
    public virtual void Initialize()
    {
    }
}
