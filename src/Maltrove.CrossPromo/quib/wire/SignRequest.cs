/*
 * Describes a signature request by its two apps, unit and versions; the promoting app is written
 * as "source_app_id".
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Quib;

/// <summary>A store-attribution signature request (declared; never sent in this build).</summary>
public sealed class SignRequest
{
    [SerializeToJsonAs("promoted_app_id")]
    public string? promotedAppId;

    [SerializeToJsonAs("source_app_id")]
    public string? promotingAppId;

    [SerializeToJsonAs("ad_unit")]
    public string? adUnit;

    [SerializeToJsonAs("api_version")]
    public string apiVersion = "2.1";

    /// <summary>
    /// Stays 0 unless set; same type as the fidelityType argument of GetSkAdNetworkSignatureAsync.
    /// </summary>
    [SerializeToJsonAs("fidelity_type")]
    public ushort fidelityType;
}
