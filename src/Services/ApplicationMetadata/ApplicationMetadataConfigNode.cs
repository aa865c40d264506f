using Tavrin.Configuration;
using Tavrin.Serialization.Json;

namespace Tavrin.ApplicationMetadata;

/// <summary>The "core_applicationMetadata" node: the policy addresses, by default and per language.</summary>
public sealed class ApplicationMetadataConfigNode : ConfigNode
{
    public const string ConfigKey = "core_applicationMetadata";
    public const string DefaultNodeName = "Application Metadata Config Node";
    public const string DefaultAttributionReportEndpoint = "https://attribution.velmora-games.example/report";
    public const string OlderAttributionReportEndpoint = "https://attribution.velmora.example/report";

    /// <summary>Editor data only.</summary>
    [DontSerializeToJson]
    public int companyIndex;

    public string termsOfServiceUrl = "";

    public string privacyPolicyUrl = "";

    public List<LocalizedPrivacyPolicyUrls> localizedUrls = [];

    /// <summary>Not read from the configuration text.</summary>
    [DontSerializeToJson]
    public string advertisingAttributionReportEndpoint = DefaultAttributionReportEndpoint;

    /// <summary>Editor data only.</summary>
    [DontSerializeToJson]
    public string appStoreId = "";

    public override string Key => ConfigKey;

    /// <summary>Replaces the older attribution endpoint by the current one; true when it did. Nothing calls it at run time.</summary>
    public bool UpgradeVersion()
    {
        if (advertisingAttributionReportEndpoint != OlderAttributionReportEndpoint)
            return false;
        advertisingAttributionReportEndpoint = DefaultAttributionReportEndpoint;
        return true;
    }
}
