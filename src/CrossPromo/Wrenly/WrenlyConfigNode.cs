using Tavrin.Configuration;

namespace Tavrin.CrossPromo.Wrenly;

/// <summary>The "CrossPromo.Wrenly" node: where the ad server is, the banner host page, and which units to ask for.</summary>
public sealed class WrenlyConfigNode : ConfigNode
{
    public const string ConfigKey = "CrossPromo.Wrenly";

    /// <summary>Base address of the ad server; its path is replaced by the request's.</summary>
    public string serviceUrl = "https://crosspromo-dev.velmora-games.example/";

    [Obsolete("This field is no longer used. Use value from Application Metadata instead.")]
    public string appStoreId = "";

    /// <summary>Not read on this platform.</summary>
    public bool useDifferentAppIdInEditor;

    /// <summary>Not read on this platform.</summary>
    public string applicationIdentifier = "";

    /// <summary>Not read on this platform.</summary>
    public string editorIdfa = "11122233-0000-0000-0000-000000000000";

    /// <summary>The HTML page that hosts every banner creative.</summary>
    public string bannerHtmlContainer = "https://cdn.velmora-games.example/crosspromo/test-banner.html";

    public bool queryForBanners = true;
    public bool queryForEmbeddedSquare = true;
    public bool queryForInterstitials = true;
    public bool queryForRewarded = true;

    public override string Key => ConfigKey;

    /// <summary>The server address with its path replaced by <paramref name="path"/>.</summary>
    public Uri Endpoint(string path) => new UriBuilder(serviceUrl) { Path = path, Query = "" }.Uri;
}
