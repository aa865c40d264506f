using Tavrin.AdvertisingId;
using Tavrin.FilteredLogger;
using Tavrin.Threading;
using Tavrin.Utilities;

namespace Tavrin.Privacy;

/// <summary>
/// Reads and writes statuses through the storage backend, except the advertising-identifier consent, which
/// follows the advertising-identifier service. Main thread.
/// </summary>
public sealed class ConsentStatusController
{
    private readonly IConsentStatusData? consentStatusData;
    private readonly IAdvertisingIdService? advertisingIdService;

    /// <param name="consentStatusDataTypeName">Full name of the backend class; one that is not an <see cref="IConsentStatusData"/> is not created.</param>
    public ConsentStatusController(string consentStatusDataTypeName)
    {
        consentStatusData = CreateBackend(consentStatusDataTypeName);
        if (consentStatusData is null)
        {
            Log.ErrorFormat("{0} could not create instance of '{1}'. Consent statuses won't be saved. Check '{2}'",
                nameof(ConsentStatusController), consentStatusDataTypeName, nameof(ConsentConfigNode));
        }
        advertisingIdService = Core.GetService<IAdvertisingIdService>();
        if (advertisingIdService is not null)
            advertisingIdService.ConsentStatusChanged += OnAdvertisingIdConsentStatusChanged;
    }

    /// <summary>A status changed; for the advertising identifier, raised on the main thread whatever thread the change came on.</summary>
    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>Waits for the advertising identifier's reply (its result unused), then for the backend.</summary>
    public async Task WaitForInitialization()
    {
        if (advertisingIdService is not null)
            await advertisingIdService.GetAdvertisingIdInfoAsync();
        if (consentStatusData is not null)
            await consentStatusData.WaitForInitialization();
    }

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        if (consentType == ConsentType.AdvertisingIdentifier)
            return advertisingIdService?.GetCachedConsentStatus() ?? ConsentStatus.Unknown;
        return consentStatusData?.GetConsentStatus(consentType) ?? ConsentStatus.Unknown;
    }

    /// <summary>Stores the status; for the advertising identifier too, though that value is never read back.</summary>
    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) =>
        consentStatusData?.SetConsentStatus(consentType, consentStatus);

    /// <summary>The backend's save; false without a backend.</summary>
    public Task<bool> SaveConsentStatuses() => consentStatusData?.SaveConsentStatuses() ?? Task.FromResult(false);

    private static IConsentStatusData? CreateBackend(string typeName)
    {
        // Only a backend class is constructed: the name comes from configuration, which patches can change.
        var type = ReflectionUtility.GetOwnConcreteTypeOf<IConsentStatusData>(typeName);
        if (type is null)
            return null;
        try
        {
            return ReflectionUtility.CreateInstance(type) as IConsentStatusData;
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("{0} failed to create '{1}':\n{2}", nameof(ConsentStatusController), typeName, failure.InnerException ?? failure);
            return null;
        }
    }

    private void OnAdvertisingIdConsentStatusChanged(ConsentStatus status) =>
        ThreadUtility.ExecuteOnMainThread(() => ConsentStatusChanged?.Invoke(ConsentType.AdvertisingIdentifier, status));
}
