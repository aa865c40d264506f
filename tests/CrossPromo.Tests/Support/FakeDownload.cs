/*
 * Stands in for a download that has already ended: the state properties answer from the two
 * constructor arguments and the settable status code, while the start and cancel methods throw.
 */
using Tavrin.Assets;

namespace CrossPromo.Tests.Support;

/// <summary>A finished download as the remote-assets service reports it.</summary>
public sealed class FakeDownload(string url, string destination) : IAssetFileDownloadRequest
{
    public bool IsDone => true;

    /// <summary>
    /// Success is derived from the path, so an empty destination gives a download that is done but
    /// failed.
    /// </summary>
    public bool IsSuccessful => destination.Length > 0;

    public int StatusCode { get; set; }

    public string Error => "";

    public string DestinationPath => destination;

    public string DownloadedFileLocation => destination;

    public string FileUrl => url;

    public void StartDownload(Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        throw new NotSupportedException();

    public void StartDownload() => throw new NotSupportedException();

    public void CancelDownload() => throw new NotSupportedException();
}
