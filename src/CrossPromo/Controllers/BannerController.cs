using System.Numerics;
using Tavrin.FilteredLogger;
using Tavrin.Threading;

namespace Tavrin.CrossPromo;

/// <summary>
/// The banner unit: hands out banners, keeps them until the plugin reports them unloaded, routes the plugin's
/// banner events to them, and knows the banner size the device supports, from which the waterfall source picks the
/// banner creative (a width over 700 takes the tablet one).
/// </summary>
public sealed class BannerController : AdUnitControllerBase
{
    public static readonly Vector2 DefaultBannerSize = new(320, 50);

    private static Vector2 supportedBannerSize;
    private readonly Dictionary<string, Banner> banners = new(StringComparer.Ordinal);

    public BannerController(CrossPromoService service)
        : base(service)
    {
    }

    /// <summary>The running banner controller, from its start to its stop.</summary>
    internal static BannerController? Controller { get; private set; }

    public override AdUnit SupportedAdUnit => AdUnit.Banner;

    /// <summary>The banners handed out and not yet unloaded, by identifier.</summary>
    public IReadOnlyDictionary<string, Banner> Banners => banners;

    /// <summary>The supported banner size: (320, 50) unless set otherwise.</summary>
    public static Vector2 GetSupportedBannerSize()
    {
        if (supportedBannerSize == Vector2.Zero)
            supportedBannerSize = DefaultBannerSize;
        return supportedBannerSize;
    }

    /// <summary>For tests: another supported size (zero goes back to the default on the next read).</summary>
    internal static void SetSupportedBannerSize(Vector2 size) => supportedBannerSize = size;

    public override void Initialize()
    {
        Controller = this;
        GetSupportedBannerSize();
    }

    public override void Deinitialize()
    {
        if (ReferenceEquals(Controller, this))
            Controller = null;
    }

    public override IAd? GetAdForPlacement(string placement)
    {
        if (NextReadyAd(placement, true) is not { } ad)
            return null;
        var banner = new Banner(NewIdentifier(), ad.localHostAssetUrl, ad.localContentAssetUrl, InfoFor(placement, ad));
        banners[banner.Identifier] = banner;
        return banner;
    }

    /// <summary>The plugin's listener: the event is handled on the main thread (queued from the plugin's).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) =>
        ThreadUtility.ExecuteOnMainThread(() => Route(adId, eventId, data));

    private static void Route(string adId, string eventId, string data)
    {
        if (Controller is not { } controller)
        {
            Log.Error("[CP] Banner event received, but the controller is not set!");
            return;
        }
        controller.banners.TryGetValue(adId, out var banner);
        switch (eventId)
        {
            case "click":
                banner?.Click();
                break;
            case "hidden":
                Log.Info("[CP] Banner hidden.");
                break;
            case "override":
                Log.Warning("[CP] You've shown another banner w/o properly destroying previous banner.");
                banner?.MarkDisposed();
                break;
            case "unloaded":
                controller.banners.Remove(adId);
                break;
            case "shown":
                banner?.OnDisplayResult(ParseFlag(data));
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for banner with id " + adId + " and data: " + data);
                break;
        }
    }

    /// <summary>Forgets the class-wide state, as in a fresh process.</summary>
    internal static void ResetStatics()
    {
        Controller = null;
        supportedBannerSize = Vector2.Zero;
    }
}
