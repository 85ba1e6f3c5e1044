using Maltrove.Advertisements;

namespace Maltrove.CrossPromo.Quib;

/// <summary>The advertising identifier the connector may send: the platform's, or the zero identifier when it has none.</summary>
internal static class QuibIdentifier
{
    /// <summary>Asks the service; a missing answer is an error for the caller to report.</summary>
    public static async Task<string> FetchAsync(IAdvertisementsService ads)
    {
        var status = await ads.GetAdvertisingIdentifierStatusAsync()
            ?? throw new InvalidOperationException("The advertisements service answered without a status record.");
        if (!status.IsSupported)
        {
            Log.Info("[quib] This platform does not support advertising identifier.");
            return QuibConsent.ZeroIdentifier;
        }

        if (!string.IsNullOrEmpty(status.ErrorMessage))
        {
            Log.Error("[quib] There was an error fetching advertising identifier " + status.ErrorMessage);
            return QuibConsent.ZeroIdentifier;
        }

        return string.IsNullOrEmpty(status.AdvertisingIdentifier) ? QuibConsent.ZeroIdentifier : status.AdvertisingIdentifier;
    }
}
