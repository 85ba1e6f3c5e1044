using Gloamery.Engine.Net;
using Gloamery.Platform.Links;
using Maltrove.CrossPromo.Quib;

namespace Maltrove.CrossPromo;

/// <summary>
/// For creatives with a click URL and no alternative URL: resolves one 302 of the click URL and opens
/// the store itself when the target lies on the store's web host, else the target. Only absolute web
/// addresses are followed or opened.
/// </summary>
public sealed class RedirectAndOpenStoreClickTarget : IClickTarget
{
    /// <summary>The time limits of the tracking exchange: those of the runtime the target was made in.</summary>
    public QuibExchangeSettings Settings { get; set; } = QuibExchangeSettings.OfCurrentRuntime();

    public int Priority => 80;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo info)
    {
        if (!string.IsNullOrEmpty(info.alternativeClickUrl) || string.IsNullOrEmpty(info.clickTrackingUrl))
        {
            return false;
        }

        try
        {
            var request = Settings.Get(info.clickTrackingUrl);
            request.FollowRedirects = false;
            var response = await Http.SendAsync(request);
            if (response.Error != HttpErrorKind.None)
            {
                return false;
            }

            var target = info.clickTrackingUrl;
            if (response.StatusCode == 302)
            {
                target = response.GetHeader("Location") ?? string.Empty;
            }

            if (!WebAddress.TryParse(target, out var address, out _))
            {
                return false;
            }

            var open = IsStoreHost(address.Host, StoreWebHost) ? "market://details" + address.Query : target;
            return ExternalLinks.Open(open);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The host is the store's web host or one of its subdomains (never a host that merely contains the name).</summary>
    public static bool IsStoreHost(string host, string storeWebHost) =>
        !string.IsNullOrEmpty(storeWebHost)
        && (string.Equals(host, storeWebHost, StringComparison.OrdinalIgnoreCase)
            || host.EndsWith("." + storeWebHost, StringComparison.OrdinalIgnoreCase));

    private static string StoreWebHost => ExternalLinks.StoreWebHost;
}
