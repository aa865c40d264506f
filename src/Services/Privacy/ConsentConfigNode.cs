using Tavrin.Configuration;

namespace Tavrin.Privacy;

/// <summary>The "consent" node: the consent views and the storage backend.</summary>
public sealed class ConsentConfigNode : ConfigNode
{
    public const string ConfigKey = "consent";

    /// <summary>Which view asks which types. Null (absent) differs from empty: without a list every type is asked at start.</summary>
    public List<ConsentTypeViewConfiguration>? consentTypeViewConfigurations;

    /// <summary>Full name of the view that shows all consents for review; empty for none.</summary>
    public string consentManagementViewTypeName = "";

    /// <summary>Full name of the <see cref="IConsentStatusData"/> backend that stores the statuses.</summary>
    public string consentStatusDataTypeName = "";

    public override string Key => ConfigKey;
}
