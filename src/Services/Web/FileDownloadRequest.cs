using Tavrin.FilteredLogger;
using Tavrin.Threading;
using Tavrin.Utility;

namespace Tavrin.Web;

/// <summary>
/// One HTTP download of one file to one local path, run on the thread pool. Progress, success and failure are
/// raised on the thread that produced them, or posted to the main thread through
/// <see cref="ThreadUtility.ExecuteOnMainThread"/> when <see cref="DispatchEventsInMainThread"/> is set.
/// Exactly one of <see cref="Succeded"/> and <see cref="Failed"/> is raised, then <see cref="Executed"/>.
/// Nothing is retried here.
/// </summary>
public sealed class FileDownloadRequest
{
    private const int IdleStepMilliseconds = 500;

    private readonly string fileUrl;
    private readonly string destinationPath;
    private readonly CoreWebClient request;
    private ITimer? watchdog;
    private int idleSteps;
    private int finished;
    private int cancelRequested;

    public FileDownloadRequest(string url, string destinationPath)
        : this(url, destinationPath, CoreWebClient.DefaultTimeout)
    {
    }

    public FileDownloadRequest(string url, string destinationPath, TargetDirectory targetDirectory)
        : this(url, FileUtility.GetGlobalPathToFile(destinationPath, targetDirectory), CoreWebClient.DefaultTimeout)
    {
    }

    /// <summary>Downloads into the URL's file name in <paramref name="targetDirectory"/>.</summary>
    public FileDownloadRequest(string url, TargetDirectory targetDirectory)
        : this(url, FileUtility.GetGlobalPathToFile(GetFileName(url), targetDirectory), CoreWebClient.DefaultTimeout)
    {
    }

    /// <param name="timeout">Milliseconds the request, each read and each write may take, and without progress, before the download fails; below 1 keeps 60000.</param>
    public FileDownloadRequest(string url, string destinationPath, int timeout)
        : this(url, destinationPath, timeout, new CoreWebClient())
    {
    }

    public FileDownloadRequest(string url, string destinationPath, TargetDirectory targetDirectory, int timeout)
        : this(url, FileUtility.GetGlobalPathToFile(destinationPath, targetDirectory), timeout)
    {
    }

    public FileDownloadRequest(string url, TargetDirectory targetDirectory, int timeout)
        : this(url, FileUtility.GetGlobalPathToFile(GetFileName(url), targetDirectory), timeout)
    {
    }

    /// <summary>A download through the given web client, which the request then owns.</summary>
    public FileDownloadRequest(string url, string destinationPath, int timeout, CoreWebClient webClient)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(destinationPath);
        fileUrl = url;
        this.destinationPath = destinationPath;
        request = webClient ?? throw new ArgumentNullException(nameof(webClient));
        request.Timeout = timeout;
        request.DownloadProgressChanged += OnProgressChanged;
        request.DownloadFileCompleted += OnDownloadCompleted;
        DispatchEventsInMainThread = DispatchEventsToMainThreadByDefault;
    }

    /// <summary>The dispatch flag that new requests start with; off unless set.</summary>
    public static bool DispatchEventsToMainThreadByDefault { get; set; }

    public event Action<float>? DownloadProgressChangedTo;
    public event Action? DownloadProgressChanged;
    public event Action? Succeded;
    public event Action? Failed;
    public event Action? Executed;

    public string FileUrl => fileUrl;

    /// <summary>The full local path of the file to write.</summary>
    public string DestinationPath => destinationPath;

    /// <summary>The last HTTP answer of the download, or null (its headers are read by the asset cache).</summary>
    public WebResponseInfo? Response => request.Response;

    /// <summary>0 to 1; only known when the server gave the body's length.</summary>
    public float DownloadProgress { get; private set; }

    /// <summary>Whether an existing file at the destination may be replaced (default off).</summary>
    public bool OverwriteIfExists { get; set; }

    /// <summary>Set once the request has succeeded or failed.</summary>
    public bool Completed { get; private set; }

    /// <summary>The failure's message; empty while none.</summary>
    public string Error { get; private set; } = "";

    /// <summary>A <see cref="FileDownloaderStatusCode"/>.</summary>
    public int StatusCode { get; private set; }

    public bool DispatchEventsInMainThread { get; set; }

    /// <summary>The clock of the idle watchdog and of the web client's time-out (the system's unless set before <see cref="StartDownload"/>).</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>
    /// Starts the download and returns at once. An existing destination fails it at once with 102 unless
    /// <see cref="OverwriteIfExists"/> is on, and a destination folder that cannot be made with 100 (101 for a full
    /// disk); the file replaces it only when the whole body has arrived.
    /// </summary>
    public void StartDownload()
    {
        try
        {
            if (!OverwriteIfExists && File.Exists(destinationPath))
            {
                Fail($"Destination target file ({destinationPath}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", FileDownloaderStatusCode.FileAlreadyExist);
                return;
            }
            var parent = Path.GetDirectoryName(Path.GetFullPath(destinationPath));
            if (!string.IsNullOrEmpty(parent))
                Directory.CreateDirectory(parent);
            Volatile.Write(ref idleSteps, 0);
            Volatile.Write(ref cancelRequested, 0);
            request.Time = Time;
            // Armed before the download starts, so the watchdog counts from now on the request's clock.
            var step = TimeSpan.FromMilliseconds(IdleStepMilliseconds);
            watchdog = Time.CreateTimer(static state => ((FileDownloadRequest)state!).OnIdleStep(), this, step, step);
            _ = Task.Run(StartWorker);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // The destination's folder could not be made: the request fails as a failed save (or a full disk).
            FailWithWriteError(failure);
        }
    }

    /// <summary>Asks the download to stop; it then fails with 401, also when the transfer had not begun yet.</summary>
    public void CancelDownload()
    {
        Interlocked.Exchange(ref cancelRequested, 1);
        request.CancelAsync();
    }

    private void StartWorker()
    {
        try
        {
            if (Volatile.Read(ref cancelRequested) != 0)
            {
                Fail("Request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled);
                return;
            }
            request.DownloadFileAsync(new Uri(fileUrl), destinationPath);
            // A cancel that came between the check and the transfer's start found nothing to stop: stop it now.
            if (Volatile.Read(ref cancelRequested) != 0)
                request.CancelAsync();
        }
        catch (Exception failure)
        {
            FailWithWriteError(failure);
        }
    }

    // Every step without progress counts; more than the time-out of them fails the download.
    private void OnIdleStep()
    {
        if (Volatile.Read(ref finished) != 0)
        {
            StopWatchdog();
            return;
        }
        if (Interlocked.Increment(ref idleSteps) <= request.Timeout / IdleStepMilliseconds)
            return;
        request.DownloadFileCompleted -= OnDownloadCompleted;
        request.CancelAsync();
        Fail(FileDownloaderStatusCode.GetMessage(FileDownloaderStatusCode.Timeout)!, FileDownloaderStatusCode.Timeout);
    }

    private void StopWatchdog() => Interlocked.Exchange(ref watchdog, null)?.Dispose();

    private void OnProgressChanged(DownloadProgressChangedEventArgs progress)
    {
        Volatile.Write(ref idleSteps, 0);
        var value = progress.ProgressPercentage / 100f;
        DownloadProgress = value;
        Raise(DownloadProgressChanged);
        var handlers = DownloadProgressChangedTo;
        if (handlers is null)
            return;
        if (DispatchEventsInMainThread)
            ThreadUtility.ExecuteOnMainThread(() => handlers(value));
        else
            handlers(value);
    }

    private void OnDownloadCompleted(DownloadCompletedEventArgs completed)
    {
        if (completed.Error is TimeoutException)
        {
            Fail(FileDownloaderStatusCode.GetMessage(FileDownloaderStatusCode.Timeout)!, FileDownloaderStatusCode.Timeout);
        }
        else if (completed.Error is { } error)
        {
            if (completed.IsWriteError)
                FailWithWriteError(error);
            else
                Fail(error.Message, FileDownloaderStatusCode.AnalyzeHttpStatusCode(request.StatusCode));
        }
        else if (completed.Cancelled)
        {
            Fail("Request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled);
        }
        else if (Interlocked.Exchange(ref finished, 1) == 0)
        {
            StopWatchdog();
            Completed = true;
            StatusCode = FileDownloaderStatusCode.Success;
            Raise(Succeded);
            Raise(Executed);
        }
    }

    private void FailWithWriteError(Exception failure)
    {
        if (IoErrors.IsDiskFull(failure))
            FailDiskFull();
        else if (failure is IOException)
            Fail($"Unhandled IO exception during file download.\n{failure} ", FileDownloaderStatusCode.FileSaveFailed);
        else
            Fail($"Unhandled exception during file download.\n{failure} ", FileDownloaderStatusCode.FileSaveFailed);
    }

    private void FailDiskFull()
    {
        Log.Error("Can't start download, because disk is full");
        Fail("There is no space on the disk to download the file", FileDownloaderStatusCode.NoSpaceOnDisk);
    }

    // The first outcome wins: a time-out and the cancelled client's late report never fail a request twice.
    private void Fail(string message, int code)
    {
        if (Interlocked.Exchange(ref finished, 1) != 0)
            return;
        StopWatchdog();
        Error = message;
        StatusCode = code == FileDownloaderStatusCode.Success ? FileDownloaderStatusCode.UnknownError : code;
        Completed = true;
        Raise(Failed);
        Raise(Executed);
    }

    private void Raise(Action? handlers)
    {
        if (handlers is null)
            return;
        if (DispatchEventsInMainThread)
            ThreadUtility.ExecuteOnMainThread(handlers);
        else
            handlers();
    }

    private static string GetFileName(string url)
    {
        var name = UrlFileName.Of(url);
        if (name.Length == 0)
            throw new ArgumentException($"The URL '{url}' does not name a file.", nameof(url));
        return name;
    }
}
