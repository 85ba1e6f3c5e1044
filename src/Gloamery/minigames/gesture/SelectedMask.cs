using Gloamery.Engine;

/// <summary>A worn mask: shown by the scene's mask controller when its id is the one the player chose.</summary>
public class SelectedMask : Component
{
    public string maskId = string.Empty;
}
