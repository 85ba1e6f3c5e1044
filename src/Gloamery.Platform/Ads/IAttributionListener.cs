namespace Gloamery.Platform.Ads;

/// <summary>
/// What the attribution SDK calls back: the install's conversion data (a JSON text), app-open
/// attribution and link generation. Called on the main thread, on a later frame than the start.
/// The names are the attribution SDK's own callback names.
/// </summary>
public interface IAttributionListener
{
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}
