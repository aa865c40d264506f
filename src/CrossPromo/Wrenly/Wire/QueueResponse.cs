using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

/// <summary>The server's answer to a queue request: the queues per unit.</summary>
public sealed class QueueResponse
{
    [SerializeToJsonAs("app")] public string? appId;
    [SerializeToJsonAs("ad_units")] public QueueAdUnits? queueAdUnits;
}
