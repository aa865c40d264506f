namespace Tavrin.Privacy;

/// <summary>The stored form of consent statuses.</summary>
public static class ConsentStatusDataUtility
{
    /// <summary>"consent_status_" and the single type's name, e.g. "consent_status_Analytics".</summary>
    public static string GetConsentStatusPrefKey(ConsentType consentType) => "consent_status_" + consentType;
}
