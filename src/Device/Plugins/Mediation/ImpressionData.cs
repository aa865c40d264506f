namespace Device.Plugins.Mediation;

/// <summary>
/// One paid impression as the network reports it: the fields the provider reads, and <see cref="AllData"/>, every
/// field under the network's own keys (texts and numbers).
/// </summary>
public sealed record ImpressionData(
    string AuctionId,
    AdFormat Format,
    string AdUnit,
    string AdNetwork,
    string InstanceName,
    string Placement,
    double? Revenue,
    IReadOnlyDictionary<string, object?> AllData);
