namespace Device.Plugins.Attribution;

/// <summary>
/// One report the attribution SDK sent to its server: a start ("install"), an in-app event, an ad revenue or a
/// purchase seen by the connector, with the identifiers it carried (null when not sent).
/// </summary>
public sealed record AttributionReport(string Kind, string Name, string? Payload, string? CustomerUserId, string? AdvertisingId);
