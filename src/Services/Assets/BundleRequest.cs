using Kestle;

namespace Tavrin.Assets;

/// <summary>A request that ends with an asset bundle in memory.</summary>
public sealed class BundleRequest : AssetRequest, IBundleRequest
{
    public AssetBundle? Bundle { get; set; }

    public event Action<IBundleRequest>? ProgressUpdated;

    public event Action<IBundleRequest>? Finished;

    /// <summary>Writing stores the value and raises <see cref="ProgressUpdated"/>.</summary>
    public override float Progress
    {
        get => base.Progress;
        set
        {
            base.Progress = value;
            ProgressUpdated?.Invoke(this);
        }
    }

    protected override void OnFinished() => Finished?.Invoke(this);
}
