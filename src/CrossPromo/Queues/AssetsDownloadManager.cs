using Tavrin.Assets;
using Tavrin.FilteredLogger;

namespace Tavrin.CrossPromo;

/// <summary>
/// Fetches the creatives' files through the remote-assets service: each address once per run and shared by all ads
/// that use it, at most <see cref="MaximumActiveDownloads"/> at a time, smallest priority first and equal
/// priorities first come first served. A file asked for again while it waits moves forward (half the smaller of
/// its priorities). A failed file is queued again by the manager itself once its back-off has passed (5 s, doubling
/// up to 5 min, on <see cref="Delay"/>); until then the walks pass its ads by.
/// </summary>
/// <remarks>
/// Thread-safe. <c>requestLock</c> is re-entrant (a monitor): a file in the cache is reported as downloaded inside
/// the call that starts it, while <see cref="QueueAssetDownload"/> still holds the lock. Callers holding a queue's
/// lock may call in; nothing here calls back into a queue.
/// </remarks>
public sealed class AssetsDownloadManager
{
    public const int DefaultMaximumActiveDownloads = 3;
    public const uint ResourceVersion = 1;
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan LongestRetryDelay = TimeSpan.FromMinutes(5);

    private readonly object requestLock = new();
    private readonly Dictionary<string, AssetRequest> requests = new(StringComparer.Ordinal);
    private readonly StablePriorityQueue<AssetRequest> queue = new();
    private int activeDownloads;
    private int stops;
    private int maximumActiveDownloads = DefaultMaximumActiveDownloads;

    public int MaximumActiveDownloads
    {
        get { lock (requestLock) return maximumActiveDownloads; }
        set { lock (requestLock) maximumActiveDownloads = value; }
    }

    /// <summary>The remote-assets service, looked up at each start of a download.</summary>
    public Func<IAssetsService?> AssetsService { get; set; } = Core.GetService<IAssetsService>;

    /// <summary>Waits out a retry's back-off; by default on the host's real-time clock (the engine's), so a simulated clock steps it.</summary>
    public Func<TimeSpan, Task> Delay { get; set; } = HostDelay.Wait;

    /// <summary>Downloads started and not yet finished.</summary>
    public int ActiveDownloads
    {
        get { lock (requestLock) return activeDownloads; }
    }

    /// <summary>Registers that <paramref name="element"/> needs the file at <paramref name="remoteUrl"/> (not empty).</summary>
    public void QueueAssetDownload(string remoteUrl, bool isContent, AdData element, int priority)
    {
        ArgumentException.ThrowIfNullOrEmpty(remoteUrl);
        ArgumentNullException.ThrowIfNull(element);
        lock (requestLock)
        {
            if (requests.TryGetValue(remoteUrl, out var request))
            {
                request.elements.Add(element);
                if (request.localUrl.Length != 0)
                    SetLocalPath(element, isContent, request.localUrl);
                else if (queue.Contains(request))
                    queue.UpdatePriority(request, Math.Min(queue.GetPriority(request) * 0.5f, priority * 0.5f));
                else if (!request.isBeingDownloaded && !request.failed)
                {
                    // dropped by a stop
                    queue.Enqueue(request, priority);
                }
            }
            else
            {
                request = new AssetRequest(remoteUrl, isContent, priority);
                request.elements.Add(element);
                requests.Add(remoteUrl, request);
                queue.Enqueue(request, priority);
            }
            ProcessNextQueueElement();
        }
    }

    /// <summary>Whether a request for exactly this address waits to start (started, finished and failed ones do not).</summary>
    public bool IsQueued(string assetUrl)
    {
        lock (requestLock)
            return requests.TryGetValue(assetUrl, out var request) && queue.Contains(request);
    }

    /// <summary>Whether this address failed and waits out its back-off.</summary>
    public bool IsWaitingToRetry(string assetUrl)
    {
        lock (requestLock)
            return requests.TryGetValue(assetUrl, out var request) && request.failed;
    }

    /// <summary>
    /// Drops the waiting requests and the pending retries; started downloads go on, and a later request for a
    /// dropped or failed file queues it again.
    /// </summary>
    public void StopAllDownloads()
    {
        lock (requestLock)
        {
            queue.Clear();
            stops++;
            foreach (var request in requests.Values)
                request.failed = false;
        }
    }

    private void ProcessNextQueueElement()
    {
        AssetRequest request;
        lock (requestLock)
        {
            if (activeDownloads >= maximumActiveDownloads || queue.Count == 0)
                return;
            activeDownloads++;
            request = queue.Dequeue();
            request.isBeingDownloaded = true;
        }
        var url = request.remoteUrl;
        try
        {
            var assets = AssetsService() ?? throw new InvalidOperationException("There is no remote-assets service.");
            assets.DownloadTemporaryResource(url, ResourceVersion, null, OnDownloadSucceeded, failed => OnDownloadFailed(url));
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("[CP] Could not start the download of {0}: {1}", url, failure.Message);
            OnDownloadFailed(url);
        }
    }

    private void OnDownloadSucceeded(IAssetFileDownloadRequest download)
    {
        Log.InfoFormat("[CP] Received asset {0} {1}", download.FileUrl, download.DestinationPath);
        lock (requestLock)
        {
            if (requests.TryGetValue(download.FileUrl, out var request))
            {
                request.localUrl = download.DestinationPath;
                request.isBeingDownloaded = false;
                request.failed = false;
                foreach (var element in request.elements)
                    SetLocalPath(element, request.isContent, request.localUrl);
            }
            else
            {
                Log.WarningFormat("[CP] Could not find matching request for url {0}", download.FileUrl);
            }
            activeDownloads--;
        }
        ProcessNextQueueElement();
    }

    private void OnDownloadFailed(string url)
    {
        Log.ErrorFormat("[CP] Could not download asset {0}", url);
        AssetRequest? retried = null;
        var delay = TimeSpan.Zero;
        int stop;
        lock (requestLock)
        {
            if (requests.TryGetValue(url, out var request))
            {
                request.isBeingDownloaded = false;
                request.failed = true;
                request.failures++;
                delay = FirstRetryDelay * Math.Pow(2, Math.Min(request.failures - 1, 16));
                if (delay > LongestRetryDelay)
                    delay = LongestRetryDelay;
                retried = request;
            }
            stop = stops;
            activeDownloads--;
        }
        ProcessNextQueueElement();
        if (retried is not null)
            RetryAfter(retried, delay, stop);
    }

    private void RetryAfter(AssetRequest request, TimeSpan delay, int stop)
    {
        Task wait;
        try
        {
            wait = Delay(delay);
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("[CP] Could not wait to retry {0}: {1}", request.remoteUrl, failure.Message);
            return;
        }
        wait.ContinueWith(_ => Retry(request, stop), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Queues a failed file again at its first priority, unless the service stopped since it failed.</summary>
    private void Retry(AssetRequest request, int stop)
    {
        lock (requestLock)
        {
            if (stop != stops || !request.failed)
                return;
            request.failed = false;
            queue.Enqueue(request, request.priority);
        }
        ProcessNextQueueElement();
    }

    private static void SetLocalPath(AdData element, bool isContent, string path)
    {
        if (isContent)
            element.localContentAssetUrl = path;
        else
            element.localHostAssetUrl = path;
    }
}
