using System.Numerics;

namespace Tavrin.CrossPromo;

/// <summary>
/// The banner unit's queues and the banner size the device supports, from which the waterfall source picks the
/// banner creative (a width over 700 takes the tablet one). Its ad objects come with their native view.
/// </summary>
public sealed class BannerController : AdUnitControllerBase
{
    public static readonly Vector2 DefaultBannerSize = new(320, 50);

    private static Vector2 supportedBannerSize;

    public BannerController(CrossPromoService service)
        : base(service)
    {
    }

    /// <summary>The running banner controller, from its start to its stop.</summary>
    internal static BannerController? Controller { get; private set; }

    public override AdUnit SupportedAdUnit => AdUnit.Banner;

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

    /// <summary>Forgets the class-wide state, as in a fresh process.</summary>
    internal static void ResetStatics()
    {
        Controller = null;
        supportedBannerSize = Vector2.Zero;
    }
}
