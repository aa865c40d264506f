using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The bot's read-only view of the floor: what is where, what costs what and what is on screen. Errands decide
/// from it alone; it reads the game's class-wide registries (and looks each of the scene's single objects up once),
/// and allocates nothing per decision. Main thread only.
/// </summary>
public sealed class BotFloor
{
    public BotFloor()
    {
        Upgrades = new UpgradeCatalog(Progress);
    }

    /// <summary>Game seconds since the engine started.</summary>
    public float Now => Time.TimeSinceStart;

    public PlayerView Player { get; } = new();

    public QueuesView Queues { get; } = new();

    public SafesView Safes { get; } = new();

    public ProgressView Progress { get; } = new();

    public UpgradeCatalog Upgrades { get; }

    public CollectionView Collection { get; } = new();

    public LoansView Loans { get; } = new();

    public RobberyView Robbery { get; } = new();

    /// <summary>The bot's own way with robberies, which its errands share.</summary>
    public RobberyHabit RobberyHabit { get; } = new();

    public ScreenView Screen { get; } = new();

    public MissionsView Missions { get; } = new();

    public BoostsView Boosts { get; } = new();

    public SkinsView Skins { get; } = new();

    public FactoryView Factory { get; } = new();
}
