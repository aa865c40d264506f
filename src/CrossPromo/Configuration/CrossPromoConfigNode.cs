using Tavrin.Configuration;

namespace Tavrin.CrossPromo;

/// <summary>The "CrossPromo" node: the waterfall source, the four units' settings and the download limit.</summary>
public sealed class CrossPromoConfigNode : ConfigNode
{
    public const string ConfigKey = "CrossPromo";

    /// <summary>Full type name of the <see cref="IWaterfallsSource"/> (with a parameterless constructor); empty starts nothing.</summary>
    public string waterfallsSource = "";

    public EmbeddedSquareAdUnitConfiguration embeddedSquareConfiguration = new();
    public BannerAdUnitConfiguration bannerConfiguration = new();
    public InterstitialConfiguration interstitialConfiguration = new();
    public RewardedConfiguration rewardedConfiguration = new();

    /// <summary>Not read on this platform.</summary>
    public string iosSchemaTranslationUrl = "https://cdn.velmora-games.example/crosspromo/url-schemes.json";

    /// <summary>Creative downloads at a time (default 3), copied into the download manager at start.</summary>
    public int maximumConcurrentDownloads = 3;

    public override string Key => ConfigKey;
}
