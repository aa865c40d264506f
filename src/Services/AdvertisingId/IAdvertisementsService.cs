namespace Tavrin.AdvertisingId;

/// <summary>The advertisements plugin's view of the advertising identifier. Main thread.</summary>
[ServiceIdentifyingType]
public interface IAdvertisementsService : ICoreService
{
    /// <summary>The plugin's status record; null when no provider exists.</summary>
    Task<IAdvertisingIdentifierStatus?> GetAdvertisingIdentifierStatusAsync();
}
