namespace Tavrin.Web;

/// <summary>
/// The end of a <see cref="CoreWebClient"/> download: <see cref="Error"/> is null on success and when
/// cancelled; <see cref="IsWriteError"/> tells an error of the local file apart from one of the transfer.
/// </summary>
public readonly record struct DownloadCompletedEventArgs(Exception? Error, bool Cancelled, bool IsWriteError);
