using Kestle;

namespace Brannoc;

/// <summary>The game's signal hub: one instance of each typed signal class for the whole run. Main thread only.</summary>
public static class GameSignals
{
    public static SignalHub Hub { get; private set; } = new();

    private static SignalHub? missionsHub;
    private static int missionsClears;
    private static MissionEvent? missions;

    /// <summary>
    /// The hub's <see cref="MissionEvent"/>, kept while the hub and its signals stand: every deposit and purchase
    /// dispatches it, and the hub finds a signal by its type.
    /// </summary>
    public static MissionEvent Missions
    {
        get
        {
            var hub = Hub;
            if (missions is null || !ReferenceEquals(missionsHub, hub) || missionsClears != hub.Clears)
            {
                missions = hub.Get<MissionEvent>();
                missionsHub = hub;
                missionsClears = hub.Clears;
            }
            return missions;
        }
    }

    /// <summary>Drops every signal and its listeners. For tests.</summary>
    public static void ResetStatics() => Hub = new SignalHub();
}
