namespace Tavrin.Web;

/// <summary>
/// A progress report of <see cref="CoreWebClient"/>: bytes written so far, the announced length (null when the
/// server gave none) and the whole percentage written (0 while the length is unknown).
/// </summary>
public readonly record struct DownloadProgressChangedEventArgs(long BytesReceived, long? TotalBytesToReceive)
{
    public int ProgressPercentage =>
        TotalBytesToReceive is > 0 and var total ? (int)Math.Min(100, BytesReceived * 100 / total) : 0;
}
