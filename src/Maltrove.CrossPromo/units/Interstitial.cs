namespace Maltrove.CrossPromo;

/// <summary>A house interstitial for one creative, shown by the web view from its local host page.</summary>
public sealed class Interstitial : WebViewAd
{
    internal Interstitial(CrossPromoService service, AdData creative, string placement)
        : base(service, AdUnit.Interstitial, creative, placement)
    {
    }
}
