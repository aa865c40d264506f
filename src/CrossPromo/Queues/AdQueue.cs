using Tavrin.FilteredLogger;

namespace Tavrin.CrossPromo;

/// <summary>
/// The rotation queue of one placement: the ads in the order the source delivered them, the rotation position, the
/// ads passed over because their files were missing, and the prefetch walk that queues their downloads.
/// </summary>
/// <remarks>
/// Look-ups and walks run under the queue's lock and call the download manager while holding it (queue lock before
/// the manager's lock, never the reverse). A walk started by an impression may run on a thread other than the main one.
/// </remarks>
public sealed class AdQueue
{
    public const int DownloadPriority = 2;

    private readonly object queueLock = new();
    private readonly Func<AdFilterArgs, bool> canShowAd;
    private readonly AssetsDownloadManager downloads;
    private readonly List<AdData> queue = new();
    private readonly List<int> notReadyElements = new();
    private bool isAnyAdReady;

    /// <param name="canShowAd">The service's filter (false for a promoted app that is installed).</param>
    public AdQueue(string placementId, Func<AdFilterArgs, bool> canShowAd, AssetsDownloadManager downloads)
    {
        this.placementId = placementId;
        this.canShowAd = canShowAd;
        this.downloads = downloads;
    }

    public readonly string placementId;

    /// <summary>The rotation position; impressions may move it past the end, and the next look-up sets it back to 0.</summary>
    public int CurrentAdIndex { get; private set; }

    public int Count
    {
        get { lock (queueLock) return queue.Count; }
    }

    /// <summary>The indexes the rotation passed over because their files were not on the device, in the order recorded.</summary>
    public IReadOnlyList<int> NotReadyElements
    {
        get { lock (queueLock) return notReadyElements.ToArray(); }
    }

    public void Add(AdData ad)
    {
        lock (queueLock)
            queue.Add(ad);
    }

    /// <summary>Runs min(<paramref name="adsDownloadedInAdvance"/>, ads) prefetch walks.</summary>
    public void StartDownloadingAssets(int adsDownloadedInAdvance)
    {
        Log.InfoFormat("[CP] Starting assets prewarm for placement {0}", placementId);
        int count;
        lock (queueLock)
            count = queue.Count;
        for (var i = Math.Min(adsDownloadedInAdvance, count); i > 0; i--)
            QueueNextAdForDownload();
    }

    /// <summary>
    /// The next ready ad: first an ad passed over earlier whose files have arrived since, else the ad at the rotation
    /// position or after it (passing over, and recording, ads that are not ready). Only an impression moves the
    /// rotation past the ad returned, so two look-ups in a row return the same ad.
    /// </summary>
    public AdData? GetNextReadyQueueElement(bool requireHostContent, bool requireAssetContent)
    {
        lock (queueLock)
        {
            if (!isAnyAdReady)
            {
                for (var i = 0; i < queue.Count && !isAnyAdReady; i++)
                    isAnyAdReady = IsReady(i, requireHostContent, requireAssetContent, record: false);
                if (!isAnyAdReady)
                    return null;
            }
            if (CurrentAdIndex >= queue.Count)
                CurrentAdIndex = 0;
            for (var n = 0; n < notReadyElements.Count; n++)
            {
                var index = notReadyElements[n];
                if (IsReady(index, requireHostContent, requireAssetContent, record: false))
                {
                    notReadyElements.RemoveAt(n);
                    return queue[index];
                }
            }
            for (var n = 0; n < queue.Count; n++)
            {
                if (!notReadyElements.Contains(CurrentAdIndex) && IsReady(CurrentAdIndex, requireHostContent, requireAssetContent, record: true))
                    return queue[CurrentAdIndex];
                CurrentAdIndex = (CurrentAdIndex + 1) % queue.Count;
            }
            return null;
        }
    }

    public bool IsNextAdAvailable(bool requireHostContent, bool requireAssetContent) =>
        GetNextReadyQueueElement(requireHostContent, requireAssetContent) is not null;

    /// <summary>One step of the rotation (no wrap here) and the next prefetch walk.</summary>
    public void Advance()
    {
        lock (queueLock)
            CurrentAdIndex++;
        QueueNextAdForDownload();
    }

    /// <summary>
    /// One prefetch walk from the first ad: queues the missing files of the first ad that still needs some and may
    /// be shown. Ads whose file failed and waits for its retry are passed by, so one bad file holds up no other ad.
    /// </summary>
    public void QueueNextAdForDownload()
    {
        lock (queueLock)
        {
            foreach (var ad in queue)
            {
                var contentReady = ad.ContentAssetReady;
                var hostReady = ad.HostAssetReady;
                if (contentReady && hostReady)
                    continue;
                if (!canShowAd(ad.FilterArgs))
                    continue;
                if ((!contentReady && downloads.IsWaitingToRetry(ad.remoteContentAssetUrl)) ||
                    (!hostReady && downloads.IsWaitingToRetry(ad.remoteHostAssetUrl)))
                    continue;
                var queued = false;
                if (!contentReady && !downloads.IsQueued(ad.remoteContentAssetUrl))
                {
                    downloads.QueueAssetDownload(ad.remoteContentAssetUrl, true, ad, DownloadPriority);
                    queued = true;
                }
                if (!hostReady && !downloads.IsQueued(ad.remoteHostAssetUrl))
                {
                    downloads.QueueAssetDownload(ad.remoteHostAssetUrl, false, ad, DownloadPriority);
                    return;
                }
                if (queued)
                    return;
            }
        }
    }

    private bool IsReady(int index, bool requireHostContent, bool requireAssetContent, bool record)
    {
        var ad = queue[index];
        if ((requireHostContent && ad.remoteHostAssetUrl.Length == 0) || (requireAssetContent && ad.remoteContentAssetUrl.Length == 0))
            return false;
        if (!canShowAd(ad.FilterArgs))
            return false;
        if (ad.ContentAssetReady && ad.HostAssetReady)
            return true;
        if (record)
            notReadyElements.Add(index);
        return false;
    }
}
