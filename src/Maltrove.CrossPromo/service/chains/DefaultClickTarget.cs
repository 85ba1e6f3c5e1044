using Gloamery.Engine.Net;
using Gloamery.Platform.Links;
using Maltrove.CrossPromo.Quib;

namespace Maltrove.CrossPromo;

/// <summary>
/// The last click target: opens the click URL, or, for a creative with an alternative URL, tracks
/// the click URL in the background and opens the alternative URL. A creative with an alternative URL
/// but no click URL opens the alternative URL untracked.
/// </summary>
public sealed class DefaultClickTarget : IClickTarget
{
    /// <summary>The time limits of the tracking exchange: those of the runtime the target was made in.</summary>
    public QuibExchangeSettings Settings { get; set; } = QuibExchangeSettings.OfCurrentRuntime();

    public int Priority => -1000;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo info)
    {
        if (string.IsNullOrEmpty(info.alternativeClickUrl))
        {
            return !string.IsNullOrEmpty(info.clickTrackingUrl) && ExternalLinks.Open(info.clickTrackingUrl);
        }

        if (!ExternalLinks.IsOpenable(info.alternativeClickUrl))
        {
            Log.WarningFormat("[cp] The alternative click URL is not a web or store address: {0}", WebAddress.ForLog(info.alternativeClickUrl));
            return false;
        }

        if (string.IsNullOrEmpty(info.clickTrackingUrl))
        {
            return ExternalLinks.Open(info.alternativeClickUrl);
        }

        var tracking = Http.SendAsync(Settings.Get(info.clickTrackingUrl));
        ExternalLinks.Open(info.alternativeClickUrl);
        var response = await tracking;
        if (response.Error != HttpErrorKind.None)
        {
            throw new HttpRequestException($"The click tracking request failed: {response.Error} {response.ErrorMessage}");
        }

        return true;
    }
}
