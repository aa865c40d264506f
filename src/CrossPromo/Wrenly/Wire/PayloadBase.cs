using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

/// <summary>The identifying members every event to the ad server carries.</summary>
public abstract class PayloadBase
{
    [SerializeToJsonAs("tracking_idfa")] public string idfa = "";
    [SerializeToJsonAs("tracking_idfv")] public string? idfv;
    [SerializeToJsonAs("app_id")] public string appId = "";
}
