using Tavrin.FilteredLogger;
using Tavrin.Utility;
using Tavrin.Web;

namespace Tavrin.Assets;

/// <summary>
/// A download into the asset cache: the file arrives in a file of its own beside the base path (so two downloads
/// of one address at once never share a file), then moves to the base path with the extension of its content
/// type and gets a ".meta" record with its version (<see cref="Cache.CommitDownloadedFile(string, string, uint, string?, string, out string)"/>).
/// A failed or cancelled download leaves no partial file, and an older copy of the file stays as it was. Every
/// step after the transfer runs on the main thread.
/// </summary>
public sealed class AssetFileDownloadRequest : IAssetFileDownloadRequest
{
    private readonly FileDownloadRequest fileDownloadRequest;
    private readonly uint version;
    private readonly string downloadPath;
    private string relativeSavePath;
    private bool downloadStarted;
    private Action<IAssetFileDownloadRequest>? successCallback;
    private Action<IAssetFileDownloadRequest>? failureCallback;

    /// <param name="relativeSavePath">The base path in the persistent data folder (its metadata is this + ".meta").</param>
    public AssetFileDownloadRequest(string url, string relativeSavePath, uint version, int timeout)
    {
        ArgumentNullException.ThrowIfNull(relativeSavePath);
        this.relativeSavePath = relativeSavePath;
        this.version = version;
        // a ".part" name, so the start-up clean-up removes one a crash left before its commit
        downloadPath = PartFile.NewPathFor(relativeSavePath + ".download");
        fileDownloadRequest = new FileDownloadRequest(url ?? "", downloadPath, TargetDirectory.PersistentDataPath, timeout)
        {
            DispatchEventsInMainThread = true,
            OverwriteIfExists = true,
        };
    }

    public bool IsDone { get; private set; }

    public bool IsSuccessful { get; private set; }

    public int StatusCode { get; set; }

    public string Error => fileDownloadRequest.Error;

    public string FileUrl => fileDownloadRequest.FileUrl;

    public string DestinationPath => FileUtility.GetGlobalPathToFile(relativeSavePath, TargetDirectory.PersistentDataPath);

    public string DownloadedFileLocation { get; private set; } = "";

    public void StartDownload() => StartDownload(null, null, null);

    public void StartDownload(Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        if (IsDone)
        {
            Log.Error("The download process has already been finalized.");
            return;
        }
        if (downloadStarted)
        {
            Log.Error("The download process has already been started");
            return;
        }
        downloadStarted = true;
        if (progressChangedTo is not null)
            fileDownloadRequest.DownloadProgressChangedTo += progressChangedTo;
        successCallback = succeeded;
        failureCallback = failed;
        fileDownloadRequest.Succeded += OnDownloadSucceeded;
        fileDownloadRequest.Failed += OnDownloadFailed;
        fileDownloadRequest.StartDownload();
    }

    public void CancelDownload() => fileDownloadRequest.CancelDownload();

    /// <summary>Marks the request done; its status is the file download's, as an asset status code.</summary>
    public void Finalize(bool success)
    {
        IsDone = true;
        IsSuccessful = success;
        StatusCode = AssetsRequestStatusCode.FromFileDownloadCode(fileDownloadRequest.StatusCode);
    }

    private void OnDownloadSucceeded()
    {
        var mimeType = fileDownloadRequest.Response?.GetHeader("Content-Type");
        var extension = MimeTypes.GetExtension(mimeType);
        if (!Cache.CommitDownloadedFile(downloadPath, relativeSavePath, version, mimeType, extension, out var filePath))
        {
            FileUtility.DeleteFile(downloadPath, TargetDirectory.PersistentDataPath);
            Log.ErrorFormat("Could not create meta file for asset '{0}' in version '{1}'. The file might be corrupted.", relativeSavePath, version);
            Finalize(false);
            StatusCode = AssetsRequestStatusCode.ResourceSaveFailed;
            failureCallback?.Invoke(this);
            return;
        }
        relativeSavePath = filePath;
        DownloadedFileLocation = filePath;
        Finalize(true);
        successCallback?.Invoke(this);
    }

    private void OnDownloadFailed()
    {
        // the downloader left no partial file; only folders made for it may remain
        Cache.RemoveEmptyParentDirectories(Path.GetDirectoryName(relativeSavePath) ?? "", TargetDirectory.PersistentDataPath);
        Finalize(false);
        failureCallback?.Invoke(this);
    }
}
