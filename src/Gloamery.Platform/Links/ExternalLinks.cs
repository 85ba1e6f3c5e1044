using Gloamery.Engine;
using Gloamery.Engine.Net;

namespace Gloamery.Platform.Links;

/// <summary>
/// Opens links that the system's code was handed by a server: web addresses in the browser and store
/// links ("market://details?id=...") in the store. This platform has no store app, so a store link
/// opens the store's web page (https://{<see cref="StoreWebHost"/>}/store/apps/details?id=...) instead.
/// Every other scheme (files, scripts, intents) is refused and logged. Main thread.
/// </summary>
public static class ExternalLinks
{
    public const string StoreScheme = "market";

    private const string StorePagePath = "/store/apps/details";

    private static ExternalLinksModule Module => EngineRuntime.Current.GetModule<ExternalLinksModule>();

    /// <summary>Host name of the store's web pages (set from the house-ads configuration).</summary>
    public static string StoreWebHost
    {
        get => Module.StoreWebHost;
        set => Module.StoreWebHost = value ?? string.Empty;
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address, or a store details link.</summary>
    public static bool IsOpenable(string? url) => WebAddress.TryParse(url, out _, out _) || IsStoreLink(url);

    /// <summary>Whether <paramref name="url"/> is a store details link ("market://details", optionally with a query).</summary>
    public static bool IsStoreLink(string? url) =>
        url is not null && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var parsed)
        && parsed.Scheme == StoreScheme
        && string.Equals(parsed.Host, "details", StringComparison.OrdinalIgnoreCase)
        && parsed.AbsolutePath is "" or "/";

    /// <summary>The web page this platform opens for a store link, or none when it is not one or no store host is set.</summary>
    public static string? StorePageFor(string storeLink, string storeWebHost)
    {
        if (!IsStoreLink(storeLink) || string.IsNullOrWhiteSpace(storeWebHost) || storeWebHost.Any(c => c is '/' or '?' or '#' or '@' or ':' || char.IsWhiteSpace(c)))
        {
            return null;
        }

        return "https://" + storeWebHost + StorePagePath + new Uri(storeLink).Query;
    }

    /// <summary>What the player is told when a page (<paramref name="what"/>: "privacy policy", "terms of service") could not be opened.</summary>
    public static string CouldNotOpen(string what) => $"The {what} could not be opened";

    /// <summary>Opens the link; answers whether the system took it.</summary>
    public static bool Open(string? url)
    {
        if (IsStoreLink(url))
        {
            var page = StorePageFor(url!, StoreWebHost);
            if (page is null)
            {
                EngineLog.Error($"A store link can't be opened: no store web host is configured ({WebAddress.ForLog(url)}).");
                return false;
            }

            Module.Opened.Add(url!);
            return AppEnvironment.OpenUrl(page);
        }

        if (!WebAddress.TryParse(url, out _, out var error))
        {
            EngineLog.Error($"Refused to open the link \"{WebAddress.ForLog(url)}\": {error}.");
            return false;
        }

        Module.Opened.Add(url!);
        return AppEnvironment.OpenUrl(url);
    }
}
