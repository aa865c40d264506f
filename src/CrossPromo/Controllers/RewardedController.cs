using Tavrin.FilteredLogger;
using Tavrin.Threading;

namespace Tavrin.CrossPromo;

/// <summary>The rewarded unit: hands out rewarded ads and routes the plugin's events to them until they close.</summary>
public sealed class RewardedController : AdUnitControllerBase
{
    private readonly Dictionary<string, Rewarded> activeAds = new(StringComparer.Ordinal);

    public RewardedController(CrossPromoService service)
        : base(service)
    {
    }

    internal static RewardedController? Controller { get; private set; }

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;

    /// <summary>The rewarded ads handed out and not yet closed by the plugin, by identifier.</summary>
    public IReadOnlyDictionary<string, Rewarded> ActiveAds => activeAds;

    public override void Initialize() => Controller = this;

    public override void Deinitialize()
    {
        if (ReferenceEquals(Controller, this))
            Controller = null;
    }

    public override IAd? GetAdForPlacement(string placement)
    {
        if (NextReadyAd(placement, true) is not { } ad)
            return null;
        var rewarded = new Rewarded(NewIdentifier(), ad.localHostAssetUrl, ad.localContentAssetUrl, InfoFor(placement, ad));
        activeAds[rewarded.Identifier] = rewarded;
        return rewarded;
    }

    /// <summary>The plugin's listener: the event is handled on the main thread (queued from the plugin's).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) =>
        ThreadUtility.ExecuteOnMainThread(() => Route(adId, eventId, data));

    private static void Route(string adId, string eventId, string data)
    {
        if (Controller is not { } controller)
        {
            Log.Error("[CP] Rewarded event received, but the controller is not set!");
            return;
        }
        controller.activeAds.TryGetValue(adId, out var ad);
        switch (eventId)
        {
            case "click":
                if (ad is null)
                    Log.Warning("Received a 'clicked' event for rewarded which is no longer available.");
                ad?.Click();
                break;
            case "OnAdHidden" or "hidden":
                if (ad is null)
                {
                    Log.Warning("Received a 'hidden' event for rewarded which is no longer available.");
                    break;
                }
                controller.activeAds.Remove(adId);
                ad.HideWithResult(ParseFlag(data));
                break;
            case "shown":
                if (ad is null)
                    Log.Warning("Received an 'executed' event for rewarded which is no longer available.");
                ad?.OnDisplayResult(ParseFlag(data));
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for rewarded with id " + adId + " and data: " + data);
                break;
        }
    }

    internal static void ResetStatics() => Controller = null;
}
