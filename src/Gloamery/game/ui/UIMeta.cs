using Gloamery.Engine;

/// <summary>The start screen's episode carousel.</summary>
public class UIMeta : Component
{
    public virtual void SpawnEpisodeUI()
    {
    }
}
