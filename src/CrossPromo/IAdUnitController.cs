namespace Tavrin.CrossPromo;

/// <summary>One unit's placement queues and the ad objects it hands out.</summary>
public interface IAdUnitController
{
    /// <summary>Set by the unit's first queue list, never cleared.</summary>
    bool IsAvailable { get; }

    void Initialize();

    void Deinitialize();

    /// <summary>A new ad object for the placement's next ready ad, or null.</summary>
    IAd? GetAdForPlacement(string placement);

    /// <summary>Replaces every placement queue of the unit and starts prefetching.</summary>
    void SetWaterfallsData(List<WaterfallEntry> entries);

    bool IsAdAvailableForPlacement(string placement);

    /// <summary>Moves the placement's rotation one step and queues the next prefetch; once per impression.</summary>
    void AdvanceQueue(string placement);
}
