namespace Tavrin.Privacy;

/// <summary>Where consent statuses are stored. Main thread.</summary>
public interface IConsentStatusData
{
    /// <summary>Completes once the backend can be read.</summary>
    Task WaitForInitialization();

    /// <summary>The stored status of a single type; <see cref="ConsentStatus.Unknown"/> when none is stored.</summary>
    ConsentStatus GetConsentStatus(ConsentType consentType);

    void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus);

    /// <summary>Writes the statuses out; completes with whether that worked.</summary>
    Task<bool> SaveConsentStatuses();
}
