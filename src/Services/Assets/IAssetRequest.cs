namespace Tavrin.Assets;

/// <summary>A request of the remote-assets service: a download, a load into memory, or both. Main thread.</summary>
public interface IAssetRequest
{
    AssetRequestState State { get; }

    bool IsDone { get; }

    bool IsSuccessful { get; }

    string Error { get; set; }

    /// <summary>An <see cref="AssetsRequestStatusCode"/>.</summary>
    int StatusCode { get; set; }

    /// <summary>0 to 1.</summary>
    float Progress { get; }

    /// <summary>Stops the request's download; it then finishes with 499 (and once more with the download's 401).</summary>
    void CancelDownload();
}
