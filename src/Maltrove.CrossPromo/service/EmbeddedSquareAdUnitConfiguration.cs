namespace Maltrove.CrossPromo;

/// <summary>The embedded square prefetches two creatives so the next video is ready when one ends.</summary>
public class EmbeddedSquareAdUnitConfiguration : AdUnitConfiguration
{
    public EmbeddedSquareBehaviourOnClick behaviourOnClick = EmbeddedSquareBehaviourOnClick.ShowNextVideo;

    public EmbeddedSquareAdUnitConfiguration()
    {
        adsDownloadedInAdvance = 2;
    }
}
