namespace Gloamery.Platform.Ads;

/// <summary>
/// The attribution SDK with its ad-revenue add-on: it measures where the install came from, ties it
/// to a customer user id and records ad revenue. Main thread only; callbacks on later frames.
/// </summary>
public interface IAttributionSdk
{
    /// <summary>The SDK's device id (empty before the start).</summary>
    string DeviceId { get; }

    /// <summary>Sets up the SDK with the developer key, the application id and the listener of its callbacks.</summary>
    void Initialize(string devKey, string appId, IAttributionListener listener);

    /// <summary>
    /// Whether the user consented to data usage for measurement (the app's analytics consent). Until a
    /// grant the SDK measures without personal data and keeps no revenue records.
    /// </summary>
    void SetConsent(bool hasConsentForDataUsage);

    void SetCustomerUserId(string customerUserId);

    /// <summary>Begins tracking; the conversion data callback follows.</summary>
    void Start();

    /// <summary>Begins the ad-revenue add-on.</summary>
    void StartAdRevenue();

    /// <summary>Extra key/value data sent with the SDK's reports.</summary>
    void SetAdditionalData(IReadOnlyDictionary<string, string> data);

    /// <summary>Records an ad's revenue through the ad-revenue add-on.</summary>
    void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> additionalParameters);

    /// <summary>Hands a push token to the SDK's uninstall measurement.</summary>
    void UpdateServerUninstallToken(string token);

    /// <summary>Attributes a cross-promotion click and opens the store page of <paramref name="appId"/>.</summary>
    void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters);
}
