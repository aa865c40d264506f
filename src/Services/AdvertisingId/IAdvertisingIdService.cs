using Tavrin.Privacy;

namespace Tavrin.AdvertisingId;

/// <summary>The device's advertising identifier and the user's limit-ad-tracking choice as a consent status. Main thread.</summary>
[ServiceIdentifyingType]
public interface IAdvertisingIdService : ICoreService
{
    /// <summary>Raised on the main thread when a reply brings a limit-ad-tracking choice other than the cached one.</summary>
    event Action<ConsentStatus>? ConsentStatusChanged;

    /// <summary>Asks the platform; callers that ask while a request is pending share its answer.</summary>
    Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync();

    /// <summary>The status of the last reply that changed it; Unknown before the first.</summary>
    ConsentStatus GetCachedConsentStatus();
}
