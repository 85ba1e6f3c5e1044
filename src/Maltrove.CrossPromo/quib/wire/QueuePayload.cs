using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Quib;

/// <summary>The body of "api/queue": who asks and for which units.</summary>
public sealed class QueuePayload
{
    [SerializeToJsonAs("idfa")]
    public string? idfa;

    [SerializeToJsonAs("idfv")]
    public string? idfv;

    [SerializeToJsonAs("app_id")]
    public string? appId;

    [SerializeToJsonAs("device_region")]
    public string? regionCode;

    [SerializeToJsonAs("device_language")]
    public string? deviceLanguage;

    /// <summary>"banner", "video" (embedded square), "interstitial", "rewarded", in this order as switched on.</summary>
    [SerializeToJsonAs("ad_units")]
    public List<string> adUnits = [];
}
