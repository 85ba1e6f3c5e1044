namespace Maltrove.CrossPromo;

/// <summary>A store-attribution signature (declared; nothing in this program requests one).</summary>
public interface IAdSignature
{
    string Signature { get; }

    string Nonce { get; }

    long Timestamp { get; }

    ushort CampaignId { get; }

    string PromotedAppId { get; }

    string PromotingAppId { get; }
}
