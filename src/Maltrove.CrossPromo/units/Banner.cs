namespace Maltrove.CrossPromo;

/// <summary>A house banner for one creative, shown by the web view from its local host page.</summary>
public sealed class Banner : WebViewAd
{
    internal Banner(CrossPromoService service, AdData creative, string placement)
        : base(service, AdUnit.Banner, creative, placement)
    {
    }
}
