using Tavrin.FilteredLogger;

namespace Tavrin.Assets;

/// <summary>
/// The state of one asset request: Idle, then Downloading and/or Loading, then done and Idle again.
/// Main thread.
/// </summary>
public class AssetRequest : IAssetRequest
{
    private float progress;

    /// <summary>The request's download into the cache, or null when the file was already there.</summary>
    public IAssetFileDownloadRequest? FileDownloadRequest { get; set; }

    public AssetRequestState State { get; set; }

    public bool IsDone { get; protected set; }

    public bool IsSuccessful { get; protected set; }

    public string Error { get; set; } = "";

    public int StatusCode { get; set; }

    public virtual float Progress
    {
        get => progress;
        set => progress = value;
    }

    /// <summary>
    /// Ends the request. A failure without an error text gets "Unknown texture request error." and code 1.
    /// Progress becomes 1, the request done and Idle.
    /// </summary>
    public void Finish(bool success)
    {
        IsSuccessful = success;
        if (success)
        {
            Log.Info("Asset request has been completed.");
        }
        else if (string.IsNullOrEmpty(Error))
        {
            Error = "Unknown texture request error.";
            StatusCode = AssetsRequestStatusCode.UnknownError;
            Log.Error("Asset request finished with an unknown error.");
        }
        else
        {
            Log.ErrorFormat("Asset request finished with an error: \"{0}\".", Error);
        }
        Progress = 1f;
        IsDone = true;
        State = AssetRequestState.Idle;
        OnFinished();
    }

    /// <summary>
    /// Stops the running download: the request ends at once with 499 "Client closed the request."; the
    /// download's own failure (401) arrives later and finishes it once more.
    /// </summary>
    public void CancelDownload()
    {
        if (State != AssetRequestState.Downloading)
        {
            Log.Warning("Cannot cancel request which is currently not downloading file.");
            return;
        }
        FileDownloadRequest?.CancelDownload();
        IsSuccessful = false;
        Error = AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.ClientClosedRequest)!;
        StatusCode = AssetsRequestStatusCode.ClientClosedRequest;
        Progress = 1f;
        IsDone = true;
        State = AssetRequestState.Idle;
        OnFinished();
    }

    /// <summary>Called when the request has finished or was cancelled.</summary>
    protected virtual void OnFinished()
    {
    }
}
