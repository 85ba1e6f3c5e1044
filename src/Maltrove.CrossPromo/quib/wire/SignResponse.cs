/*
 * Maps a signature's JSON fields and exposes them through IAdSignature.
 * QuibWaterfallSource.GetSkAdNetworkSignatureAsync returns a new instance with nothing filled in,
 * so its caller gets empty strings and zeros, not null.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Quib;

/// <summary>A store-attribution signature (declared; never received in this build).</summary>
public sealed class SignResponse : IAdSignature
{
    [SerializeToJsonAs("promoted_app")]
    public string promotedAppId = string.Empty;

    [SerializeToJsonAs("source_app")]
    public string promotingAppId = string.Empty;

    [SerializeToJsonAs("nonce")]
    public string nonce = string.Empty;

    [SerializeToJsonAs("signature")]
    public string signature = string.Empty;

    [SerializeToJsonAs("campaign_id")]
    public ushort campaignId;

    [SerializeToJsonAs("timestamp")]
    public long timestamp;

    /// <summary>
    /// The interface properties read the fields on each call, so a value set on a field later shows
    /// through them.
    /// </summary>
    public string Signature => signature;

    public string Nonce => nonce;

    public long Timestamp => timestamp;

    public ushort CampaignId => campaignId;

    public string PromotedAppId => promotedAppId;

    public string PromotingAppId => promotingAppId;
}
