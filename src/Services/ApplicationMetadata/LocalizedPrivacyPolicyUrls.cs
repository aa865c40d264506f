namespace Tavrin.ApplicationMetadata;

/// <summary>The policy addresses of one language.</summary>
public sealed class LocalizedPrivacyPolicyUrls
{
    /// <summary>Two-letter ISO 639-1 code, matched ignoring case.</summary>
    public string isoLanguageCode = "";

    public string privacyPolicyUrl = "";

    public string termsOfServiceUrl = "";
}
