/*
 * Adds the banner creatives to the fields shared by queue elements.
 */
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

public sealed class BannerQueueResponseElement : QueueResponseElement
{
    [SerializeToJsonAs("assets")] public BannerAssetCollection? assets;
}
