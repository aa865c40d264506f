using Tavrin.Configuration;

namespace Tavrin.Assets;

/// <summary>
/// The "CoreAssets" node of the remote-assets service. The system has no built-in content server: the address
/// comes from the configuration.
/// </summary>
public sealed class AssetsConfigNode : ConfigNode
{
    public const string ConfigKey = "CoreAssets";

    /// <summary>Milliseconds without progress after which a download fails (default 60000).</summary>
    public int timeout = 60000;

    /// <summary>Days after the last use at which a temporary file is deleted at start (default 7).</summary>
    public int temporaryResourcesRetention = 7;

    public AssetsServerConfig serverConfig = new();

    public List<AssetsResource> resources = new();

    private TimeSpan? retention;

    public override string Key => ConfigKey;

    /// <summary>The retention as a time span, made on first use and kept.</summary>
    public TimeSpan TemporaryResourcesRetention => retention ??= TimeSpan.FromDays(temporaryResourcesRetention);
}
