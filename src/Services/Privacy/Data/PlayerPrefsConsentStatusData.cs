using Kestle;

namespace Tavrin.Privacy.Data;

/// <summary>
/// Consent statuses in the engine's preference store: one integer per single type under
/// "consent_status_" + the type's name. A missing or unreadable entry reads as Unknown; the store writes to disk
/// on its own schedule.
/// </summary>
public sealed class PlayerPrefsConsentStatusData : IConsentStatusData
{
    public Task WaitForInitialization() => Task.CompletedTask;

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        var stored = Preferences.GetInt(ConsentStatusDataUtility.GetConsentStatusPrefKey(consentType));
        return Enum.IsDefined((ConsentStatus)stored) ? (ConsentStatus)stored : ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) =>
        Preferences.SetInt(ConsentStatusDataUtility.GetConsentStatusPrefKey(consentType), (int)consentStatus);

    public Task<bool> SaveConsentStatuses() => Task.FromResult(true);
}
