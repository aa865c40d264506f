using Kestle;

namespace Tavrin.Assets;

public interface ITextureRequest : IAssetRequest
{
    /// <summary>The loaded texture; null until the request succeeded.</summary>
    Texture2D? LoadedTexture { get; set; }

    event Action<ITextureRequest>? ProgressUpdated;

    /// <summary>Raised when the request is done, whatever the outcome.</summary>
    event Action<ITextureRequest>? Finished;
}
