namespace Maltrove.CrossPromo;

/// <summary>Decides whether a creative may be offered (the promoted app is not installed already).</summary>
public interface IAdFilter
{
    void Initialize();

    void Deinitialize();

    bool CanShowAd(AdFilterArgs args);
}
