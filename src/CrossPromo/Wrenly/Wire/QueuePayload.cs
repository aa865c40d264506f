/*
 * Maps the identifiers, app, device locale and wanted units to their JSON names; text fields start
 * empty, while idfv starts as null.
 */
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

/// <summary>The body of a queue request.</summary>
public sealed class QueuePayload
{
    [SerializeToJsonAs("idfa")] public string idfa = "";
    [SerializeToJsonAs("idfv")] public string? idfv;
    [SerializeToJsonAs("app_id")] public string appId = "";
    [SerializeToJsonAs("device_region")] public string regionCode = "";
    [SerializeToJsonAs("device_language")] public string deviceLanguage = "";
    [SerializeToJsonAs("ad_units")] public List<string> adUnits = new();
}
