/*
 * Holds the embedded square's video address, null unless the JSON sets it.
 */
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

public sealed class EmbeddedSquareAssetCollection
{
    [SerializeToJsonAs("video")] public string? videoUrl;
}
