using System.Text.Json.Serialization;

namespace Bank.AdServer;

/// <summary>One promoted app of the local ad server.</summary>
internal sealed class PromotedApp
{
    [JsonPropertyName("appId")]
    public string AppId { get; init; } = "";

    [JsonPropertyName("appName")]
    public string AppName { get; init; } = "";

    [JsonPropertyName("appType")]
    public string AppType { get; init; } = "game";

    /// <summary>Where the click-tracking address sends the player.</summary>
    [JsonPropertyName("storeUrl")]
    public string StoreUrl { get; init; } = "";

    /// <summary>The creatives' colour, "#RRGGBB".</summary>
    [JsonPropertyName("colour")]
    public string Colour { get; init; } = "#808080";

    /// <summary>The units it is promoted in: "banner", "video", "interstitial", "rewarded".</summary>
    [JsonPropertyName("units")]
    public List<string> Units { get; init; } = [];

    /// <summary>Whether its ads carry an impression-tracking address (without one, impressions go to "api/event").</summary>
    [JsonPropertyName("impressionTracking")]
    public bool ImpressionTracking { get; init; } = true;
}
