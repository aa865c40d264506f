using Tavrin.Utility;

namespace Tavrin.Web;

/// <summary>
/// The HTTP client of one file download: a GET whose body is streamed into a temporary file beside the
/// destination, renamed over the destination only once the whole body has arrived, so a failed, cancelled or
/// killed download never leaves a partial file under the destination's name.
/// </summary>
/// <remarks>
/// Progress and completion are reported on thread-pool threads. <see cref="Timeout"/> bounds the request (from
/// its start to the answer's headers) and each read of the body and write of the file; a download that runs over
/// it completes with a <see cref="TimeoutException"/>. The owning <see cref="FileDownloadRequest"/> also watches
/// for progress. Server certificates are checked by the platform's normal validation.
/// </remarks>
public class CoreWebClient : IDisposable
{
    /// <summary>Default time-out in milliseconds.</summary>
    public const int DefaultTimeout = 60000;

    private const int BufferSize = 81920;

    // One handler for the process: connections are pooled and renewed, as HttpClient is meant to be used.
    private static readonly Lazy<HttpClient> SharedHttpClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = true,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    private readonly HttpClient httpClient;
    private WebResponseInfo? response;
    private Exception? webException;
    private int timeout = DefaultTimeout;
    private CancellationTokenSource? cancellation;
    private int busy;

    public CoreWebClient()
        : this(SharedHttpClient.Value)
    {
    }

    /// <summary>A client over the given HTTP client, which stays the caller's.</summary>
    public CoreWebClient(HttpClient httpClient) => this.httpClient = httpClient ?? throw new ArgumentNullException(nameof(httpClient));

    /// <summary>Raised after every block written to the file (thread-pool thread).</summary>
    public event Action<DownloadProgressChangedEventArgs>? DownloadProgressChanged;

    /// <summary>Raised once per download when it has ended, whatever the outcome (thread-pool thread).</summary>
    public event Action<DownloadCompletedEventArgs>? DownloadFileCompleted;

    /// <summary>The clock of the time-out (the system clock unless a test sets its own).</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Time-out in milliseconds (default 60000); a value below 1 leaves it unchanged.</summary>
    public int Timeout
    {
        get => timeout;
        set
        {
            if (value >= 1)
                timeout = value;
        }
    }

    /// <summary>The last answer received, or null.</summary>
    public WebResponseInfo? Response => Volatile.Read(ref response);

    /// <summary>The last transfer error received, or null.</summary>
    public Exception? WebException => Volatile.Read(ref webException);

    /// <summary>The HTTP status of the recorded answer, else of the answer carried by the recorded error; 400 without either.</summary>
    public int StatusCode =>
        Response?.StatusCode ?? (WebException as WebDownloadException)?.Response.StatusCode ?? 400;

    /// <summary>Whether a download is running.</summary>
    public bool IsBusy => Volatile.Read(ref busy) != 0;

    /// <summary>Starts downloading <paramref name="address"/> into <paramref name="fileName"/>; returns at once.</summary>
    /// <exception cref="InvalidOperationException">A download of this client is still running.</exception>
    public void DownloadFileAsync(Uri address, string fileName)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Interlocked.Exchange(ref busy, 1) != 0)
            throw new InvalidOperationException("The web client is already downloading a file.");
        var source = new CancellationTokenSource();
        Volatile.Write(ref cancellation, source);
        _ = Task.Run(() => RunAsync(address, fileName, source));
    }

    /// <summary>Asks a running download to stop; it then completes as cancelled. Does nothing when idle.</summary>
    public void CancelAsync()
    {
        try
        {
            Volatile.Read(ref cancellation)?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // the download ended meanwhile
        }
    }

    public void Dispose()
    {
        CancelAsync();
        GC.SuppressFinalize(this);
    }

    /// <summary>Opens the temporary file that receives the body; a new file, shut to other writers.</summary>
    protected virtual Stream OpenFile(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, useAsync: true);

    private async Task RunAsync(Uri address, string fileName, CancellationTokenSource source)
    {
        var token = source.Token;
        var completed = new DownloadCompletedEventArgs(null, false, false);
        try
        {
            completed = await DownloadAsync(address, fileName, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            completed = new DownloadCompletedEventArgs(null, true, false);
        }
        catch (Exception failure)
        {
            Volatile.Write(ref webException, failure);
            completed = new DownloadCompletedEventArgs(failure, false, false);
        }
        finally
        {
            Volatile.Write(ref cancellation, null);
            source.Dispose();
            Volatile.Write(ref busy, 0);
        }
        DownloadFileCompleted?.Invoke(completed);
    }

    private async Task<DownloadCompletedEventArgs> DownloadAsync(Uri address, string fileName, CancellationToken cancelled)
    {
        var limit = timeout;
        using var timer = new CancellationTokenSource(System.Threading.Timeout.InfiniteTimeSpan, Time);
        using var phase = CancellationTokenSource.CreateLinkedTokenSource(cancelled, timer.Token);
        timer.CancelAfter(limit);
        try
        {
            return await DownloadAsync(address, fileName, phase.Token, timer, limit).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested && !cancelled.IsCancellationRequested)
        {
            var timedOut = new TimeoutException($"The request timed out: no answer within {limit} ms.");
            Volatile.Write(ref webException, timedOut);
            return new DownloadCompletedEventArgs(timedOut, false, false);
        }
    }

    // Each phase (the request up to its headers, every read and every write) must end within the time-out.
    private async Task<DownloadCompletedEventArgs> DownloadAsync(Uri address, string fileName, CancellationToken token, CancellationTokenSource phase, int limit)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        using var answer = await httpClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var info = WebResponseInfo.From(answer);
        Volatile.Write(ref response, info);
        if (!answer.IsSuccessStatusCode)
            throw new WebDownloadException(info);

        var total = answer.Content.Headers.ContentLength;
        var partPath = PartFile.NewPathFor(fileName);
        var writing = false;
        try
        {
            await using var body = await answer.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            writing = true;
            var file = OpenFile(partPath);
            await using (file.ConfigureAwait(false))
            {
                writing = false;
                var buffer = new byte[BufferSize];
                long received = 0;
                phase.CancelAfter(limit);
                while (true)
                {
                    var count = await body.ReadAsync(buffer, token).ConfigureAwait(false);
                    if (count == 0)
                        break;
                    writing = true;
                    phase.CancelAfter(limit);
                    await file.WriteAsync(buffer.AsMemory(0, count), token).ConfigureAwait(false);
                    writing = false;
                    received += count;
                    // The next read's time-out runs from before the report, so whoever hears it finds it armed.
                    phase.CancelAfter(limit);
                    DownloadProgressChanged?.Invoke(new DownloadProgressChangedEventArgs(received, total));
                }
                if (total is { } expected && received != expected)
                    throw new IOException($"The response ended prematurely: {received} of {expected} bytes received.");
                writing = true;
                await file.FlushAsync(token).ConfigureAwait(false);
            }
            File.Move(partPath, fileName, overwrite: true);
            return new DownloadCompletedEventArgs(null, false, false);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            PartFile.TryDelete(partPath);
            if (!writing)
                throw;
            Volatile.Write(ref webException, failure);
            return new DownloadCompletedEventArgs(failure, false, true);
        }
        catch
        {
            PartFile.TryDelete(partPath);
            throw;
        }
    }
}
