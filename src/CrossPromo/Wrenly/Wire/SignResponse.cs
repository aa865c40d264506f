/*
 * Takes the JSON values into private fields and shows them through the read-only properties of
 * IAdSignature, so callers cannot alter a received signature. A new instance gives empty strings
 * and zeros.
 */
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

/// <summary>A store-attribution signature; the source answers an empty one.</summary>
public sealed class SignResponse : IAdSignature
{
    /// <summary>
    /// The private fields carry SerializeToJson too, unlike the public fields of the other wire
    /// types.
    /// </summary>
    [SerializeToJson, SerializeToJsonAs("promoted_app")] private string promotedAppId = "";
    [SerializeToJson, SerializeToJsonAs("source_app")] private string promotingAppId = "";
    [SerializeToJson] private string nonce = "";
    [SerializeToJson] private string signature = "";
    [SerializeToJson, SerializeToJsonAs("campaign_id")] private ushort campaignId = 0;
    [SerializeToJson, SerializeToJsonAs("timestamp")] private long timestamp = 0;

    public string Signature => signature;

    public string Nonce => nonce;

    public long Timestamp => timestamp;

    public ushort CampaignId => campaignId;

    public string PromotedAppId => promotedAppId;

    public string PromotingAppId => promotingAppId;
}
