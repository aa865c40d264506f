using Kestle;

namespace Tavrin.Assets;

/// <summary>A request that ends with a texture in memory.</summary>
public sealed class TextureRequest : AssetRequest, ITextureRequest
{
    public Texture2D? LoadedTexture { get; set; }

    public event Action<ITextureRequest>? ProgressUpdated;

    public event Action<ITextureRequest>? Finished;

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
