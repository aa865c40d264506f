using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;

namespace Tavrin.CrossPromo;

/// <summary>
/// A unit's placement queues: filled from the source's list, looked up for ready ads and advanced by impressions.
/// The unit's ad objects come from the derived controllers.
/// </summary>
public abstract class AdUnitControllerBase : IAdUnitController
{
    private readonly CrossPromoService service;
    private volatile Dictionary<string, AdQueue> placementQueues = new(StringComparer.Ordinal);

    protected AdUnitControllerBase(CrossPromoService service) => this.service = service;

    public bool IsAvailable { get; private set; }

    public abstract AdUnit SupportedAdUnit { get; }

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }

    /// <summary>None here; the derived controllers make the unit's ad objects.</summary>
    public virtual IAd? GetAdForPlacement(string placement) => null;

    /// <summary>The placement's queue, or null.</summary>
    public AdQueue? GetQueue(string placement) =>
        placement is not null && placementQueues.TryGetValue(placement, out var queue) ? queue : null;

    public IReadOnlyCollection<AdQueue> Queues => placementQueues.Values;

    public virtual void SetWaterfallsData(List<WaterfallEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var unit = SupportedAdUnit.ToString();
        Log.InfoFormat(string.Format("[CP] Received waterfalls for {0}. Entries: {{0}}", unit), entries.Count);
        var queues = new Dictionary<string, AdQueue>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            var placement = entry.targetPlacement ?? "";
            if (!queues.TryGetValue(placement, out var queue))
                queues[placement] = queue = new AdQueue(placement, service.CanShowAd, service.AssetsDownloadManager);
            queue.Add(new AdData
            {
                internalIdentifier = entry.internalId ?? "",
                name = entry.displayName ?? "",
                remoteHostAssetUrl = entry.hostAssetUrl ?? "",
                remoteContentAssetUrl = entry.contentAssetsUrl is { } urls && urls.TryGetValue(WaterfallEntry.VideoKey, out var video) ? video ?? "" : "",
                impressionUrl = entry.impressionUrl ?? "",
                clickUrl = entry.clickUrl ?? "",
                creationId = entry.creationId ?? "",
                mediaType = entry.mediaType ?? "",
                appStoreProductPageId = entry.appStoreProductPageId ?? "",
                alternativeClickUrl = entry.alternativeClickUrl ?? "",
            });
        }
        placementQueues = queues;
        Log.InfoFormat("[CP] Finished setting waterfalls data for {0}", unit);
        var inAdvance = service.GetAdUnitConfigurationOrDefault(SupportedAdUnit).adsDownloadedInAdvance;
        foreach (var queue in queues.Values)
            queue.StartDownloadingAssets(inAdvance);
        IsAvailable = true;
    }

    public bool IsAdAvailableForPlacement(string placement) =>
        IsAvailable && GetQueue(placement) is { } queue && queue.GetNextReadyQueueElement(false, true) is not null;

    /// <summary>The placement's next ready ad (its creative, and its host page when asked, downloaded), or null.</summary>
    protected AdData? NextReadyAd(string placement, bool requireHostContent) =>
        IsAvailable && GetQueue(placement) is { } queue ? queue.GetNextReadyQueueElement(requireHostContent, true) : null;

    protected static DisplayedAdInfo InfoFor(string placement, AdData ad) => new()
    {
        placementIdentifier = placement,
        creationId = ad.creationId,
        promotedAppId = ad.internalIdentifier,
        promotedAppName = ad.name,
        clickTrackingUrl = ad.clickUrl,
        impressionTrackingUrl = ad.impressionUrl,
        promotedMediaType = ad.mediaType,
        appStoreProductPageId = ad.appStoreProductPageId,
        alternativeClickUrl = ad.alternativeClickUrl,
    };

    /// <summary>A new ad identifier: a random GUID as 32 lower-case hexadecimal digits in hyphenated groups.</summary>
    protected static string NewIdentifier() => Guid.NewGuid().ToString("D");

    /// <summary>A native event's flag: "true" in any letter case, blanks around ignored; anything else is false.</summary>
    internal static bool ParseFlag(string? data) => bool.TryParse(data, out var flag) && flag;

    public void AdvanceQueue(string placement)
    {
        if (string.IsNullOrEmpty(placement))
        {
            Exceptions.Throw(new ArgumentNullException(nameof(placement)));
            return;
        }
        GetQueue(placement)?.Advance();
    }
}
