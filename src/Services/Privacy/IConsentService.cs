namespace Tavrin.Privacy;

/// <summary>
/// The user's answers to the consent questions: read, set, asked through the configured views, and announced.
/// Main thread.
/// </summary>
[ServiceIdentifyingType]
public interface IConsentService : ICoreService
{
    /// <summary>A single type's status changed, by any path (main thread); never raised for a combination.</summary>
    event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>The status of one single type; a combination, <see cref="ConsentType.None"/> or <see cref="ConsentType.All"/> answers Unknown with a warning.</summary>
    ConsentStatus GetConsentStatus(ConsentType consentType);

    /// <summary>Stores the status for every single type of the mask; each that changed is announced and saved.</summary>
    void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus);

    /// <summary>Asks for the types through their views, in priority order; applies and announces the answers only when every view answered.</summary>
    Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType);

    /// <summary>Shows the management view with every type; applies its answer.</summary>
    Task<ConsentViewResult> OpenConsentManagementAsync();
}
