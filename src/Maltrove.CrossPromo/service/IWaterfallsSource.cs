namespace Maltrove.CrossPromo;

/// <summary>Where creatives come from: fetches them and hands each unit controller its ordered list.</summary>
public interface IWaterfallsSource
{
    void Initialize(Func<AdUnit, IAdUnitController> getAdController);

    void Deinitialize();

    Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType);
}
