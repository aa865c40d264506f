/*
 * Adds the interstitial creatives to the fields shared by queue elements.
 */
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

public sealed class InterstitialQueueResponseElement : QueueResponseElement
{
    [SerializeToJsonAs("assets")] public InterstitialAssetCollection? assets;
}
