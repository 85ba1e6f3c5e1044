namespace Maltrove.CrossPromo;

/// <summary>One link of the impression chain; targets run by descending priority until one answers true.</summary>
public interface IImpressionTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info);
}
