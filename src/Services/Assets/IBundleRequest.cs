using Kestle;

namespace Tavrin.Assets;

public interface IBundleRequest : IAssetRequest
{
    /// <summary>The loaded bundle; null until the request succeeded.</summary>
    AssetBundle? Bundle { get; set; }

    event Action<IBundleRequest>? ProgressUpdated;

    /// <summary>Raised when the request is done, whatever the outcome.</summary>
    event Action<IBundleRequest>? Finished;
}
