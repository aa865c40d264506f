using Tavrin.Threading;

namespace Tavrin.CrossPromo;

/// <summary>The rewarded unit: hands out rewarded ads and routes the plugin's events to them until they close.</summary>
public sealed class RewardedController : FullScreenAdController<Rewarded>
{
    public RewardedController(CrossPromoService service)
        : base(service)
    {
    }

    internal static RewardedController? Controller { get; private set; }

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;

    public override void Initialize() => Controller = this;

    public override void Deinitialize()
    {
        if (ReferenceEquals(Controller, this))
            Controller = null;
    }

    /// <summary>The plugin's listener: the event is handled on the main thread (queued from the plugin's).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) =>
        ThreadUtility.ExecuteOnMainThread(() => Route(Controller, "Rewarded", adId, eventId, data));

    protected override Rewarded Create(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info) =>
        new(identifier, localHostAssetUrl, localContentAssetUrl, info);

    protected override bool IsHiddenEvent(string eventId) => eventId is "OnAdHidden" or "hidden";

    protected override void OnHidden(Rewarded ad, string data) => ad.HideWithResult(ParseFlag(data));

    internal static void ResetStatics() => Controller = null;
}
