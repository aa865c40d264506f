/*
 * Adds the embedded square's creatives to the fields shared by queue elements.
 */
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

public sealed class EmbeddedSquareQueueResponseElement : QueueResponseElement
{
    [SerializeToJsonAs("assets")] public EmbeddedSquareAssetCollection? assets;
}
