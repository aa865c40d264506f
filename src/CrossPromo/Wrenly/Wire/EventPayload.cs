/*
 * Carries an ad event's own fields beside the identifiers inherited from PayloadBase.
 * WrenlyImpressionTarget fills it for a "display" event and briefly swaps the identifiers while it
 * makes the log text.
 */
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

/// <summary>The body of an "api/event" request: one event of one promoted app's ad.</summary>
public sealed class EventPayload : PayloadBase
{
    [SerializeToJsonAs("event_type")] public string eventType = "";
    [SerializeToJsonAs("placement_name")] public string adUnitType = "";
    [SerializeToJsonAs("promoted_app_name")] public string promotedAppName = "";
    [SerializeToJsonAs("promoted_app_id")] public string promotedAppId = "";
    [SerializeToJsonAs("promoted_app_type")] public string promotedAppType = "";
    [SerializeToJsonAs("url")] public string clickTrackingUrl = "";
    /// <summary>
    /// The impression target puts the ad's creationId here.
    /// </summary>
    [SerializeToJsonAs("asset")] public string assetUrl = "";
}
