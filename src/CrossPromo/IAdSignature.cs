namespace Tavrin.CrossPromo;

/// <summary>A store-attribution signature; nothing in this system asks for one.</summary>
public interface IAdSignature
{
    string Signature { get; }

    string Nonce { get; }

    long Timestamp { get; }

    ushort CampaignId { get; }

    string PromotedAppId { get; }

    string PromotingAppId { get; }
}
