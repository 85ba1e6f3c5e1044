using Gloamery.Engine;

/// <summary>
/// The settings panel. Its screen is not part of the gameplay scene yet: with none there, the
/// settings button only logs.
/// </summary>
public class UISettings : Component
{
    /// <summary>Called by the screen manager each time the panel opens.</summary>
    public virtual void Initialize()
    {
    }
}
