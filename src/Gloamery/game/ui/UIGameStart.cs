using Gloamery.Engine;

/// <summary>The start screen.</summary>
public class UIGameStart : Component
{
    public UIMeta? UIMeta;
}
