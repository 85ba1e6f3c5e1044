using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Quib;

/// <summary>The body of "api/event": a display of a creative that has no impression URL of its own.</summary>
public sealed class EventPayload : PayloadBase
{
    public const string DisplayEvent = "display";

    [SerializeToJsonAs("event_type")]
    public string eventType = DisplayEvent;

    /// <summary>"default" (embedded square), "banner", "interstitial" or "rewarded".</summary>
    [SerializeToJsonAs("placement_name")]
    public string? adUnitType;

    [SerializeToJsonAs("promoted_app_name")]
    public string? promotedAppName;

    [SerializeToJsonAs("promoted_app_id")]
    public string? promotedAppId;

    [SerializeToJsonAs("promoted_app_type")]
    public string? promotedAppType;

    [SerializeToJsonAs("url")]
    public string? clickTrackingUrl;

    /// <summary>The creative's id (its content file URL).</summary>
    [SerializeToJsonAs("asset")]
    public string? assetUrl;
}
