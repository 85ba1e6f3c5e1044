/*
 * Carries the sender's identifiers for EventPayload under "tracking_" keys, whereas QueuePayload
 * declares its own as plain "idfa" and "idfv".
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Quib;

/// <summary>Who sends an event.</summary>
public abstract class PayloadBase
{
    [SerializeToJsonAs("tracking_idfa")]
    public string? idfa;

    [SerializeToJsonAs("tracking_idfv")]
    public string? idfv;

    [SerializeToJsonAs("app_id")]
    public string? appId;
}
