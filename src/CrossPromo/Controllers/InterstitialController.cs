using Tavrin.FilteredLogger;
using Tavrin.Threading;

namespace Tavrin.CrossPromo;

/// <summary>The interstitial unit: hands out interstitials and routes the plugin's events to them until they close.</summary>
public sealed class InterstitialController : AdUnitControllerBase
{
    private readonly Dictionary<string, Interstitial> activeAds = new(StringComparer.Ordinal);

    public InterstitialController(CrossPromoService service)
        : base(service)
    {
    }

    internal static InterstitialController? Controller { get; private set; }

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    /// <summary>The interstitials handed out and not yet closed by the plugin, by identifier.</summary>
    public IReadOnlyDictionary<string, Interstitial> ActiveAds => activeAds;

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
        var interstitial = new Interstitial(NewIdentifier(), ad.localHostAssetUrl, ad.localContentAssetUrl, InfoFor(placement, ad));
        activeAds[interstitial.Identifier] = interstitial;
        return interstitial;
    }

    /// <summary>The plugin's listener: the event is handled on the main thread (queued from the plugin's).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) =>
        ThreadUtility.ExecuteOnMainThread(() => Route(adId, eventId, data));

    private static void Route(string adId, string eventId, string data)
    {
        if (Controller is not { } controller)
        {
            Log.Error("[CP] Interstitial event received, but the controller is not set!");
            return;
        }
        controller.activeAds.TryGetValue(adId, out var ad);
        switch (eventId)
        {
            case "click":
                if (ad is null)
                    Log.Warning("Received a 'clicked' event for interstitial which is no longer available.");
                ad?.Click();
                break;
            case "hidden":
                if (ad is null)
                {
                    Log.Warning("Received a 'hidden' event for interstitial which is no longer available.");
                    break;
                }
                controller.activeAds.Remove(adId);
                ad.OnNativeHidden();
                break;
            case "shown":
                if (ad is null)
                    Log.Warning("Received an 'executed' event for interstitial which is no longer available.");
                ad?.OnDisplayResult(ParseFlag(data));
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for interstitial with id " + adId + " and data: " + data);
                break;
        }
    }

    internal static void ResetStatics() => Controller = null;
}
