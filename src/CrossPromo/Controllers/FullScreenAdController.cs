using Tavrin.FilteredLogger;

namespace Tavrin.CrossPromo;

/// <summary>
/// A full-screen unit (interstitial or rewarded): hands out a new ad object for the next ready ad of a placement and
/// routes the plugin's events to it until the plugin reports it hidden.
/// </summary>
public abstract class FullScreenAdController<TAd> : AdUnitControllerBase
    where TAd : WebViewAd
{
    private readonly Dictionary<string, TAd> activeAds = new(StringComparer.Ordinal);

    protected FullScreenAdController(CrossPromoService service)
        : base(service)
    {
    }

    /// <summary>The ads handed out and not yet closed by the plugin, by identifier.</summary>
    public IReadOnlyDictionary<string, TAd> ActiveAds => activeAds;

    public override IAd? GetAdForPlacement(string placement)
    {
        if (NextReadyAd(placement, true) is not { } ad)
            return null;
        var created = Create(NewIdentifier(), ad.localHostAssetUrl, ad.localContentAssetUrl, InfoFor(placement, ad));
        activeAds[created.Identifier] = created;
        return created;
    }

    protected abstract TAd Create(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info);

    /// <summary>Whether <paramref name="eventId"/> is the plugin's report that the ad closed.</summary>
    protected virtual bool IsHiddenEvent(string eventId) => eventId == "hidden";

    /// <summary>Closes the ad the plugin reported hidden, with the event's data.</summary>
    protected abstract void OnHidden(TAd ad, string data);

    /// <summary>Handles one plugin event on the main thread; <paramref name="kind"/> names the unit in the log ("Interstitial").</summary>
    protected static void Route(FullScreenAdController<TAd>? controller, string kind, string adId, string eventId, string data)
    {
        if (controller is null)
        {
            Log.Error("[CP] " + kind + " event received, but the controller is not set!");
            return;
        }
        var name = kind.ToLowerInvariant();
        controller.activeAds.TryGetValue(adId, out var ad);
        if (controller.IsHiddenEvent(eventId))
        {
            if (ad is null)
            {
                Log.Warning("Received a 'hidden' event for " + name + " which is no longer available.");
                return;
            }
            controller.activeAds.Remove(adId);
            controller.OnHidden(ad, data);
            return;
        }
        switch (eventId)
        {
            case "click":
                if (ad is null)
                    Log.Warning("Received a 'clicked' event for " + name + " which is no longer available.");
                ad?.Click();
                break;
            case "shown":
                if (ad is null)
                    Log.Warning("Received an 'executed' event for " + name + " which is no longer available.");
                ad?.OnDisplayResult(ParseFlag(data));
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for " + name + " with id " + adId + " and data: " + data);
                break;
        }
    }
}
