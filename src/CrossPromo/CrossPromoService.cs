using Tavrin.AdvertisingId;
using Tavrin.ApplicationMetadata;
using Tavrin.Assets;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;
using Tavrin.Privacy;
using Tavrin.Utilities;

namespace Tavrin.CrossPromo;

/// <summary>
/// Shows the publisher's own promoted apps as ads: at start it reads the "CrossPromo" node, creates the waterfall
/// source the node names, discovers the click and impression targets, and from then on hands out ad objects for the
/// four units from their queues. Reached as <c>Core.GetService&lt;CrossPromoService&gt;()</c>. Main thread, except
/// the dispatches, which ad objects may start from the native view's thread.
/// </summary>
[RequiredServices(typeof(IAssetsService))]
[InitializeAfterServices(typeof(IConsentService), typeof(IAdvertisingIdService), typeof(IApplicationMetadataService))]
public sealed partial class CrossPromoService : ICoreService
{
    private CrossPromoConfigNode? configNode;
    private readonly EmbeddedSquareController embeddedSquareController;
    private readonly InterstitialController interstitialController;
    private readonly BannerController bannerController;
    private readonly RewardedController rewardedController;
    private readonly IAdFilter adFilter = new LocalAdFilter();
    private readonly List<IImpressionTarget> impressionTargets = new();
    private readonly List<IClickTarget> clickTargets = new();

    public CrossPromoService()
    {
        embeddedSquareController = new EmbeddedSquareController(this);
        interstitialController = new InterstitialController(this);
        bannerController = new BannerController(this);
        rewardedController = new RewardedController(this);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The source created at start; null before and when the node names none that works.</summary>
    public IWaterfallsSource? WaterfallsSource { get; private set; }

    public AssetsDownloadManager AssetsDownloadManager { get; } = new();

    /// <summary>
    /// The classes to take targets from; null (the default) discovers every concrete class of this module that
    /// implements <see cref="IImpressionTarget"/> or <see cref="IClickTarget"/>.
    /// </summary>
    public IReadOnlyList<Type>? TargetTypes { get; set; }

    public IReadOnlyList<IImpressionTarget> ImpressionTargets => impressionTargets;

    public IReadOnlyList<IClickTarget> ClickTargets => clickTargets;

    public void Initialize()
    {
        configNode = Config().GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigKey);
        AssetsDownloadManager.MaximumActiveDownloads = configNode.maximumConcurrentDownloads;
        if (string.IsNullOrEmpty(configNode.waterfallsSource))
        {
            Log.Error("Could not initialize Cross-Promotion service. The waterfall source is not set!");
            return;
        }
        if (CreateSource(configNode.waterfallsSource) is not { } source)
        {
            Log.Error("Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!");
            return;
        }
        WaterfallsSource = source;
        IsInitialized = true;
        CreateTargets(impressionTargets, t => t.Initialize());
        impressionTargets.Sort((a, b) => b.Priority.CompareTo(a.Priority));
        CreateTargets(clickTargets, t => t.Initialize());
        clickTargets.Sort((a, b) => b.Priority.CompareTo(a.Priority));
        adFilter.Initialize();
        foreach (var controller in Controllers)
            controller.Initialize();
        source.Initialize(GetAdUnitController);
    }

    public void Deinitialize()
    {
        WaterfallsSource?.Deinitialize();
        if (!IsInitialized)
            return;
        foreach (var target in impressionTargets)
            target.Deinitialize();
        impressionTargets.Clear();
        foreach (var target in clickTargets)
            target.Deinitialize();
        clickTargets.Clear();
        foreach (var controller in Controllers)
            controller.Deinitialize();
        adFilter.Deinitialize();
        AssetsDownloadManager.StopAllDownloads();
        configNode = null;
        IsInitialized = false;
    }

    /// <summary>The controllers in start order: embedded square, banner, interstitial, rewarded.</summary>
    private IAdUnitController[] Controllers => [embeddedSquareController, bannerController, interstitialController, rewardedController];

    public IAdUnitController GetAdUnitController(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => embeddedSquareController,
        AdUnit.Banner => bannerController,
        AdUnit.Interstitial => interstitialController,
        AdUnit.Rewarded => rewardedController,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
    };

    /// <summary>The unit's settings from the node; null before start and after stop.</summary>
    public AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit) => (adUnit, configNode) switch
    {
        (< AdUnit.EmbeddedSquare or > AdUnit.Rewarded, _) => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
        (_, null) => null,
        (AdUnit.EmbeddedSquare, var node) => node.embeddedSquareConfiguration,
        (AdUnit.Banner, var node) => node.bannerConfiguration,
        (AdUnit.Interstitial, var node) => node.interstitialConfiguration,
        (_, var node) => node.rewardedConfiguration,
    };

    /// <summary>The unit's settings, or the defaults while there is no node.</summary>
    internal AdUnitConfiguration GetAdUnitConfigurationOrDefault(AdUnit adUnit) =>
        GetAdUnitConfiguration(adUnit) ?? GetAdUnitConfiguration(adUnit, new CrossPromoConfigNode());

    private static AdUnitConfiguration GetAdUnitConfiguration(AdUnit adUnit, CrossPromoConfigNode node) => adUnit switch
    {
        AdUnit.EmbeddedSquare => node.embeddedSquareConfiguration,
        AdUnit.Banner => node.bannerConfiguration,
        AdUnit.Interstitial => node.interstitialConfiguration,
        _ => node.rewardedConfiguration,
    };

    /// <summary>False when there is no filter, else the filter's answer; asked by the queues under their lock.</summary>
    public bool CanShowAd(AdFilterArgs args) => adFilter?.CanShowAd(args) ?? false;

    private static Config Config() => Core.Config ?? ConfigTools.LoadConfig();

    private static IWaterfallsSource? CreateSource(string typeName)
    {
        // Only a source class of the application is constructed: the name comes from configuration, which patches can change.
        var type = ReflectionUtility.GetOwnConcreteTypeOf<IWaterfallsSource>(typeName);
        if (type is null)
            return null;
        try
        {
            return ReflectionUtility.CreateInstance(type) as IWaterfallsSource;
        }
        catch (Exception failure)
        {
            Log.WarningFormat("[CP] The waterfall source '{0}' could not be created: {1}", typeName, failure.Message);
            return null;
        }
    }

    private void CreateTargets<T>(List<T> targets, Action<T> initialize)
        where T : class
    {
        var types = TargetTypes ?? ReflectionUtility.GetInheritingTypes(typeof(T), module: typeof(CrossPromoService).Assembly);
        foreach (var type in types)
        {
            if (type.IsAbstract || type.IsInterface || !typeof(T).IsAssignableFrom(type))
                continue;
            if (ReflectionUtility.CreateInstance(type) is T target)
            {
                targets.Add(target);
                initialize(target);
            }
        }
    }
}
