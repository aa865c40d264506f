/*
 * Adds the rewarded creatives to the fields shared by queue elements.
 */
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

public sealed class RewardedQueueResponseElement : QueueResponseElement
{
    [SerializeToJsonAs("assets")] public RewardedAssetCollection? assets;
}
