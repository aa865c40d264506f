/*
 * Collects each delivered waterfall list in arrival order for a test to inspect, and never offers
 * an ad.
 */
using Tavrin.CrossPromo;

namespace CrossPromo.Tests.Support;

/// <summary>A unit controller that keeps the lists the source hands it.</summary>
public sealed class RecordingController : IAdUnitController
{
    public List<List<WaterfallEntry>> Deliveries { get; } = new();

    /// <summary>
    /// Counts deliveries, not entries, so even an empty list makes it true.
    /// </summary>
    public bool IsAvailable => Deliveries.Count > 0;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public IAd? GetAdForPlacement(string placement) => null;

    /// <summary>
    /// Keeps the list itself, not a copy.
    /// </summary>
    public void SetWaterfallsData(List<WaterfallEntry> entries) => Deliveries.Add(entries);

    public bool IsAdAvailableForPlacement(string placement) => false;

    public void AdvanceQueue(string placement)
    {
    }
}
