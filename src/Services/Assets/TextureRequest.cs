using Kestle;

namespace Tavrin.Assets;

/// <summary>A request that ends with a texture in memory.</summary>
public sealed class TextureRequest : ObservedAssetRequest<ITextureRequest>, ITextureRequest
{
    public Texture2D? LoadedTexture { get; set; }
}
