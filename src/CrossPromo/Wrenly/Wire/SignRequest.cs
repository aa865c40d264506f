/*
 * Maps the two app ids, the unit and the version fields of a signature request to their JSON
 * names.
 */
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

/// <summary>A store-attribution signature request; this system never sends one.</summary>
public sealed class SignRequest
{
    [SerializeToJsonAs("promoted_app_id")] public string promotedAppId = "";
    /// <summary>
    /// The promoting app goes out under the JSON name "source_app_id".
    /// </summary>
    [SerializeToJsonAs("source_app_id")] public string promotingAppId = "";
    [SerializeToJsonAs("ad_unit")] public string adUnit = "";
    [SerializeToJsonAs("api_version")] public string apiVersion = "2.1";
    [SerializeToJsonAs("fidelity_type")] public ushort fidelityType;
}
