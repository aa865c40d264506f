namespace Tavrin.Privacy;

/// <summary>One entry of the "consent" node: which view asks which types, and whether it asks at start.</summary>
public sealed class ConsentTypeViewConfiguration
{
    public ConsentType consentType;

    /// <summary>Full name of an <see cref="IConsentView"/> class.</summary>
    public string consentViewTypeName = "";

    /// <summary>Ask the types still <see cref="ConsentStatus.Unknown"/> once the service has started.</summary>
    public bool askForConsentAutomatically;
}
