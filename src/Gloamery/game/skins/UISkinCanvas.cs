using Gloamery.Engine;

/// <summary>
/// The skin offer pop-up, shown at a level's start when a skin is due. Its screen is not part of the
/// gameplay scene yet: with none there, the screen manager starts the level without it.
/// </summary>
public class UISkinCanvas : Component
{
    /// <summary>Called by the screen manager each time the offer opens.</summary>
    public virtual void Initialize()
    {
    }
}
