using Kestle;

namespace Tavrin.Assets;

/// <summary>A request that ends with an asset bundle in memory.</summary>
public sealed class BundleRequest : ObservedAssetRequest<IBundleRequest>, IBundleRequest
{
    public AssetBundle? Bundle { get; set; }
}
