namespace Tavrin.Assets;

/// <summary>A download into the asset cache.</summary>
public interface IAssetFileDownloadRequest
{
    bool IsDone { get; }

    bool IsSuccessful { get; }

    /// <summary>An <see cref="AssetsRequestStatusCode"/>.</summary>
    int StatusCode { get; set; }

    string Error { get; }

    /// <summary>The full path of the file being saved (after success: the finished file).</summary>
    string DestinationPath { get; }

    /// <summary>The finished file's path relative to the persistent data folder; empty until success.</summary>
    string DownloadedFileLocation { get; }

    string FileUrl { get; }

    /// <summary>
    /// Starts the download. <paramref name="progressChangedTo"/> gets the progress (0 to 1); exactly one of
    /// <paramref name="succeeded"/> and <paramref name="failed"/> is called later; all on the main thread.
    /// </summary>
    void StartDownload(Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    void StartDownload();

    void CancelDownload();
}
