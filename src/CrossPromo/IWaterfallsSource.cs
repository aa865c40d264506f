namespace Tavrin.CrossPromo;

/// <summary>
/// Supplies the ad queues: kept from <see cref="Initialize"/>, it hands each unit's list of entries to that unit's
/// controller (<see cref="IAdUnitController.SetWaterfallsData"/>) whenever it has one. Created by type name with no
/// constructor arguments.
/// </summary>
public interface IWaterfallsSource
{
    void Initialize(Func<AdUnit, IAdUnitController?> getAdController);

    void Deinitialize();

    Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType);
}
