/*
 * Picks an advertising identifier provider by reflection in the constructor and relays later
 * status requests to it. The choice is made once: when no class is found or creation fails, each
 * later request logs an error and yields null. Callers therefore have to handle a null status, and
 * an exception from the provider's own task reaches them through the await.
 */
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.AdvertisingId;

/// <summary>
/// Asks the first <see cref="AdvertisingIdentifierStatusProvider"/> class of the application for the identifier
/// status. Nothing in this system calls it.
/// </summary>
public sealed class AdvertisementsService : CoreService, IAdvertisementsService
{
    private readonly AdvertisingIdentifierStatusProvider? advertisingIdentifierStatusProvider;

    public AdvertisementsService()
    {
        var type = ReflectionUtility.GetInheritingTypes(typeof(AdvertisingIdentifierStatusProvider)).FirstOrDefault();
        if (type is null)
        {
            Log.Error("Unable to create AdvertisingIdentifierStatusProvider. Implementation not found.");
            return;
        }
        try
        {
            advertisingIdentifierStatusProvider = ReflectionUtility.CreateInstance(type) as AdvertisingIdentifierStatusProvider;
        }
        catch (Exception)
        {
            advertisingIdentifierStatusProvider = null;
        }
        // A throwing constructor and a failed cast both end here, so one message names the type in
        // either case.
        if (advertisingIdentifierStatusProvider is null)
            Log.ErrorFormat("Failed to create AdvertisingIdentifierStatusProvider. Could not create instance of type {0}.", type);
    }

    public async Task<IAdvertisingIdentifierStatus?> GetAdvertisingIdentifierStatusAsync()
    {
        if (advertisingIdentifierStatusProvider is null)
        {
            Log.Error("Cannot perform GetAdvertisingIdentifierStatusAsync. Advertising identifier status provider does not exist.");
            return null;
        }
        return await advertisingIdentifierStatusProvider.GetAdvertisingIdentifierStatus();
    }

    /// <summary>
    /// Nothing is left to do here, because the constructor has already chosen the provider.
    /// </summary>
    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
