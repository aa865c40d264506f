namespace Tavrin.CrossPromo;

// Handing out ads. A look-up never moves a placement's queue: only an impression does.
public sealed partial class CrossPromoService
{
    /// <summary>The container's running service (tests may put one of their own in its place).</summary>
    internal static CrossPromoService? Running => InstanceOverride ?? Core.GetService<CrossPromoService>();

    /// <summary>For tests: the service the ads reach instead of the container's.</summary>
    internal static CrossPromoService? InstanceOverride { get; set; }

    /// <summary>An ad of the unit's default placement, or null.</summary>
    public IAd? GetAd(AdUnit adUnit) =>
        GetAdUnitConfiguration(adUnit) is { } settings ? GetAd(adUnit, settings.defaultPlacementIdentifier) : null;

    /// <summary>A new ad object for the placement's next ready ad, or null (also before start and after stop).</summary>
    public IAd? GetAd(AdUnit adUnit, string placement)
    {
        var controller = GetAdUnitController(adUnit);
        return configNode is null ? null : controller.GetAdForPlacement(placement);
    }

    public T? GetAd<T>()
        where T : class, IAd =>
        GetAd(ConvertTypeToAdUnit(typeof(T))) as T;

    public T? GetAd<T>(string placement)
        where T : class, IAd =>
        GetAd(ConvertTypeToAdUnit(typeof(T)), placement) as T;

    public bool IsAdAvailable(AdUnit adUnit) =>
        GetAdUnitConfiguration(adUnit) is { } settings && IsAdAvailable(adUnit, settings.defaultPlacementIdentifier);

    /// <summary>False for an empty placement (the controller is not asked) and while there is no configuration.</summary>
    public bool IsAdAvailable(AdUnit adUnit, string placement)
    {
        var controller = GetAdUnitController(adUnit);
        return configNode is not null && !string.IsNullOrEmpty(placement) && controller.IsAdAvailableForPlacement(placement);
    }

    public bool IsAdAvailable<T>()
        where T : class, IAd =>
        IsAdAvailable(ConvertTypeToAdUnit(typeof(T)));

    public bool IsAdAvailable<T>(string placement)
        where T : class, IAd =>
        IsAdAvailable(ConvertTypeToAdUnit(typeof(T)), placement);

    /// <exception cref="ArgumentException">"Unsupported ad type: {type}" for a class that is none of the four ads.</exception>
    public static AdUnit ConvertTypeToAdUnit(Type type)
    {
        if (type == typeof(Banner))
            return AdUnit.Banner;
        if (type == typeof(EmbeddedSquare))
            return AdUnit.EmbeddedSquare;
        if (type == typeof(Interstitial))
            return AdUnit.Interstitial;
        if (type == typeof(Rewarded))
            return AdUnit.Rewarded;
        throw new ArgumentException(string.Format("Unsupported ad type: {0}", type));
    }
}
