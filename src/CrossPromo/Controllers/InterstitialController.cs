using Tavrin.Threading;

namespace Tavrin.CrossPromo;

/// <summary>The interstitial unit: hands out interstitials and routes the plugin's events to them until they close.</summary>
public sealed class InterstitialController : FullScreenAdController<Interstitial>
{
    public InterstitialController(CrossPromoService service)
        : base(service)
    {
    }

    internal static InterstitialController? Controller { get; private set; }

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    public override void Initialize() => Controller = this;

    public override void Deinitialize()
    {
        if (ReferenceEquals(Controller, this))
            Controller = null;
    }

    /// <summary>The plugin's listener: the event is handled on the main thread (queued from the plugin's).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) =>
        ThreadUtility.ExecuteOnMainThread(() => Route(Controller, "Interstitial", adId, eventId, data));

    protected override Interstitial Create(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info) =>
        new(identifier, localHostAssetUrl, localContentAssetUrl, info);

    protected override void OnHidden(Interstitial ad, string data) => ad.OnNativeHidden();

    internal static void ResetStatics() => Controller = null;
}
