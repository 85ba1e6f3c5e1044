using Gloamery.Engine.Net;

namespace Maltrove.CrossPromo;

/// <summary>Tracks creatives that have their own impression URL: a GET of it, up to three attempts in a row.</summary>
public sealed class DefaultImpressionTarget : IImpressionTarget
{
    public const int Attempts = 3;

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
                var response = await Http.GetAsync(info.impressionTrackingUrl);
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
