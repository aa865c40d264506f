/*
 * Turns the body of a successful queue response into one list of waterfall entries per ad unit.
 * ProcessQueueResponse checks the answer, then gives Convert the element list of a switched-on
 * unit and a lambda that maps one element. Convert finds the unit's controller and hands it the
 * finished list. Units run in a fixed order, so an exception in one skips those after it, while
 * controllers already served keep their new lists.
 */
using Tavrin.FilteredLogger;
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

// Turning the server's answer into the controllers' queue lists. Every entry goes to placement "default".
public sealed partial class WrenlyWaterfallSource
{
    public const string TargetPlacement = "default";

    /// <summary>Banner controllers wider than this take the tablet creative.</summary>
    public const float WideBannerWidth = 700;

    /// <exception cref="InvalidJsonFormatException">The text is not JSON.</exception>
    /// <exception cref="InvalidOperationException">The answer has no "ad_units", an element has no "assets", or the source was stopped.</exception>
    private void ProcessQueueResponse(string text)
    {
        // Deinitialize clears the field while a request may still be in flight. The local copy
        // keeps the whole conversion on one configuration.
        var node = configNode ?? throw new InvalidOperationException("The waterfall source was stopped while its request was in flight.");
        var response = Json.DeserializeFromString<QueueResponse>(text) ?? throw new InvalidOperationException("The queue response is empty.");
        // A mismatch is only logged; the queues are still used.
        if (response.appId != appId)
            Log.WarningFormat("[wrenly] Queue response has a different app id than queried!. Queried: `{0}` Got: `{1}`", appId, response.appId);
        var units = response.queueAdUnits ?? throw new InvalidOperationException("The queue response has no \"ad_units\".");
        // The flags that chose the requested units are checked again, so a list for a switched-off
        // unit is ignored even if the server sends one.
        if (node.queryForBanners)
            Convert("banners", units.banners, AdUnit.Banner, e => BannerEntry(e, node));
        if (node.queryForEmbeddedSquare)
            Convert("embedded squares", units.embeddedSquares, AdUnit.EmbeddedSquare, e => Entry(e, null, Assets(e, e.assets).videoUrl));
        // Arguments are evaluated left to right, so Assets has already thrown on null before
        // e.assets is read again.
        if (node.queryForInterstitials)
            Convert("interstitials", units.interstitials, AdUnit.Interstitial, e => Entry(e, Assets(e, e.assets).htmlUrl, e.assets!.videoUrl));
        if (node.queryForRewarded)
            Convert("rewarded", units.rewarded, AdUnit.Rewarded, e => Entry(e, Assets(e, e.assets).htmlUrl, e.assets!.videoUrl));
    }

    private void Convert<T>(string unitName, List<T>? elements, AdUnit unit, Func<T, WaterfallEntry> convert)
    {
        // A null or empty list never reaches the controller, so it does not replace a list set
        // earlier.
        if (elements is not { Count: > 0 })
        {
            Log.WarningFormat("[wrenly] Response for {0} was successful, but the queue is empty!", unitName);
            return;
        }
        if (GetAdController?.Invoke(unit) is not { } controller)
        {
            Log.Error("[wrenly] Could not communicate with Ad Controller to set waterfalls data");
            return;
        }
        // ConvertAll finishes before the controller is called, so one element without assets means
        // no list at all, not a partial one.
        controller.SetWaterfallsData(elements.ConvertAll(e => convert(e)));
    }

    private static WaterfallEntry BannerEntry(BannerQueueResponseElement element, WrenlyConfigNode node)
    {
        var assets = Assets(element, element.assets);
        // The comparison is strict: a width of 700 takes the standard creative, 701 the tablet
        // one.
        var creative = BannerController.GetSupportedBannerSize().X > WideBannerWidth ? assets.ipadBannerUrl : assets.standardBannerUrl;
        return Entry(element, node.bannerHtmlContainer, creative);
    }

    private static T Assets<T>(QueueResponseElement element, T? assets)
        where T : class =>
        assets ?? throw new InvalidOperationException($"The queue element of app '{element.appId}' has no \"assets\".");

    /// <summary>
    /// The creative fills two places, the VideoKey asset (for banners too) and creationId. Missing
    /// texts become empty strings; only hostAssetUrl may stay null.
    /// </summary>
    private static WaterfallEntry Entry(QueueResponseElement element, string? hostAssetUrl, string? creative) => new()
    {
        internalId = element.appId ?? "",
        targetPlacement = TargetPlacement,
        hostAssetUrl = hostAssetUrl,
        contentAssetsUrl = new Dictionary<string, string> { [WaterfallEntry.VideoKey] = creative ?? "" },
        impressionUrl = element.impressionUrl ?? "",
        clickUrl = element.clickUrl ?? "",
        displayName = element.appName ?? "",
        creationId = creative ?? "",
        mediaType = element.mediaType ?? "",
        appStoreProductPageId = element.appStoreProductPageId ?? "",
        alternativeClickUrl = element.alternativeClickUrl ?? "",
    };
}
