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

    /// <summary>Leaves out null resources and variants of a damaged node and gives null parts their defaults.</summary>
    protected override void OnDeserialization() => DropNullEntries();

    protected override void OnContentExternallyUpdated() => DropNullEntries();

    /// <summary>
    /// The retention as a time span, made on first use and kept; a count of days beyond what a time span holds is
    /// cut to its largest (or most negative) value.
    /// </summary>
    public TimeSpan TemporaryResourcesRetention => retention ??=
        TimeSpan.FromDays(Math.Clamp((double)temporaryResourcesRetention, Math.Ceiling(TimeSpan.MinValue.TotalDays), Math.Floor(TimeSpan.MaxValue.TotalDays)));

    private void DropNullEntries()
    {
        serverConfig ??= new AssetsServerConfig();
        resources ??= new List<AssetsResource>();
        resources.RemoveAll(resource => resource is null);
        foreach (var resource in resources)
        {
            resource.defaultVariant ??= new AssetsResourceVariant();
            resource.variants ??= new List<AssetsResourceVariant>();
            resource.variants.RemoveAll(variant => variant is null);
            resource.defaultVariant.customServerConfig ??= new AssetsServerConfig();
            foreach (var variant in resource.variants)
                variant.customServerConfig ??= new AssetsServerConfig();
        }
    }
}
