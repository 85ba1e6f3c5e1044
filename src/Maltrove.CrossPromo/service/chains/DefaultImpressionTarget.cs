using Gloamery.Engine.Net;
using Maltrove.CrossPromo.Quib;

namespace Maltrove.CrossPromo;

/// <summary>Tracks creatives that have their own impression URL: a GET of it, up to three attempts in a row.</summary>
public sealed class DefaultImpressionTarget : IImpressionTarget
{
    public const int Attempts = 3;

    /// <summary>The time limits of the tracking exchange: those of the runtime the target was made in.</summary>
    public QuibExchangeSettings Settings { get; set; } = QuibExchangeSettings.OfCurrentRuntime();

    public int Priority => 0;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info)
    {
        if (string.IsNullOrEmpty(info.impressionTrackingUrl))
        {
            return false;
        }

        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            try
            {
                var response = await Http.SendAsync(Settings.Get(info.impressionTrackingUrl));
                if (response.IsSuccess)
                {
                    return true;
                }
            }
            catch (Exception e)
            {
                Log.WarningFormat("[cp] Unexpected exception when sending impression.\n{0}", e);
            }

            Log.WarningFormat("[cp] Can't execute impression request on attempt {0} of 3.", attempt);
        }

        return false;
    }
}
